using System.Diagnostics;
using System.Globalization;
using Blockwise.LevelCheck;

// The level checker: `dotnet run -c Release --project tools/Blockwise.LevelCheck -- [options]`.
//   --attempts N   seeded attempts of the bot per level (default 10; 0 checks the rules only)
//   --levels A-B   only adventure levels A to B (also a single number)
//   --daily        only the daily levels; --adventure only the adventure levels
//   --jobs N       attempts played at once (default: one per core)
// Exit code 0 when every check passes, 1 when one fails, 2 for a bad option.
int attempts = 10, jobs = 0;
int from = 1, to = LevelShelf.ADVENTURE_LEVELS;
bool adventure = true, daily = true;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--attempts": attempts = Count(Next(), 0); break;
            case "--jobs": jobs = Count(Next(), 1); break;
            case "--daily": adventure = false; daily = true; break;
            case "--adventure": daily = false; adventure = true; break;
            case "--levels":
                var span = Next().Split('-');
                from = Count(span[0], 1);
                to = span.Length > 1 ? Count(span[1], from) : from;
                daily = false;
                break;
            default: throw new ArgumentException($"unknown option '{args[i]}'");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

var clock = Stopwatch.StartNew();
var shelf = new LevelShelf();
var which = shelf.levels.Where(l => l.Daily ? daily : adventure && l.number >= from && l.number <= to).ToList();
var reports = LevelCheckRun.Run(shelf, which, attempts, jobs);
clock.Stop();

CheckTable.Write(Console.Out, reports, shelf.pieces);
// The curve is a property of the whole set, measured with the full number of attempts.
bool curve = attempts >= 10 && adventure && daily && from == 1 && to == LevelShelf.ADVENTURE_LEVELS;
var failures = shelf.problems.Concat(CheckVerdict.Failures(reports, curve)).ToList();
Console.WriteLine();
Console.WriteLine($"{reports.Count} levels, {reports.Sum(r => r.trials.Count)} attempts in {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s"
    + (curve ? "" : "; the curve is checked on a full run only"));
foreach (var f in failures) Console.WriteLine("FAIL " + f);
Console.WriteLine(failures.Count == 0 ? "all checks pass" : $"{failures.Count} checks fail");
return failures.Count == 0 ? 0 : 1;

static int Count(string text, int min) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
        ? n : throw new ArgumentException($"'{text}' is not a whole number of at least {min}");
