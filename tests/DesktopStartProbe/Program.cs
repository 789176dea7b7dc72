// The desktop game's start-up with the given command line, up to the point where the window would open: there it
// prints the data folder it holds and waits to be killed. A copy of the game that holds its data folder, for the
// tests that start a second one next to it.
using Blockwise.Desktop.Hosting;

return Launcher.Run(args, Console.Out, Console.Error, options =>
{
    Console.Out.WriteLine(options.DataDir);
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return Launcher.Done;
});
