// Writes and saves step after step into the store in args[0], printing each step once it is saved,
// until args[1] steps are done or it is killed. Carries on from the "next" step a killed run left.
using Blockwise.Engine;
using StoreCrashProbe;

if (args.Length < 2 || !int.TryParse(args[1], out var steps))
{
    Console.Error.WriteLine("usage: StoreCrashProbe <directory> <steps>");
    return 64;
}

using var store = KeyValueStore.OpenFile(args[0], message => Console.Error.WriteLine(message));
var first = store.GetInt(ProbeData.NextKey);
for (var step = first; step < first + steps; step++)
{
    store.SetString(ProbeData.Key(step), ProbeData.Value(step));
    store.SetInt(ProbeData.IntKey(step), step);
    if (ProbeData.DeletedBy(step) is { } old)
    {
        store.DeleteKey(old);
    }

    store.SetInt(ProbeData.NextKey, step + 1);
    if (!store.Save())
    {
        return 2;
    }

    Console.Out.WriteLine(step);
}

return 0;
