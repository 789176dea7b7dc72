using Blockwise.LevelCheck;

var shelf = new LevelShelf();
int bad = 0;
foreach (var p in shelf.problems) { Console.WriteLine(p); bad++; }
foreach (var level in shelf.levels)
{
    var problems = level.record == null ? level.loadProblems : LevelRules.Check(level.record, level.number, level.type, shelf.pieces);
    foreach (var p in problems) { Console.WriteLine($"{level.Name}: {p}"); bad++; }
}
Console.WriteLine($"{bad} problems");
return bad == 0 ? 0 : 1;
