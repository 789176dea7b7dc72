// Benchmark runner: `dotnet run -c Release --project bench/Blockwise.Bench -- [name ...]`.
// Runs the named benches in the given order, or all of them when none is named.
// A new bench is one static Run method and one line in this table.
var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["store"] = () => StoreBench.Run(),
    ["host"] = HostBench.Run,
    ["core"] = CoreBench.Run,
    ["rules"] = RulesBench.Run,
    ["effects"] = EffectsBench.Run,
    ["levels"] = LevelBench.Run,
    ["levelcheck"] = LevelCheckBench.Run,
    ["startup"] = DesktopBench.Startup,
    ["idle"] = DesktopBench.Idle,
    ["memory"] = DesktopBench.Memory,
    ["soak"] = SoakBench.Headless,
    ["window"] = DesktopBench.Window,
    ["dailytab"] = DailyBench.Run,
    ["activitytab"] = ActivityBench.Tab,
    ["jigsawwindow"] = ActivityBench.Jigsaw,
    ["server"] = ServerBench.Run,
};

var unknown = args.Where(name => !benches.ContainsKey(name)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown bench: {string.Join(", ", unknown)}. Known: {string.Join(", ", benches.Keys)}.");
    return 1;
}

foreach (var name in args.Length > 0 ? args : benches.Keys.ToArray())
{
    benches[name]();
}

return 0;
