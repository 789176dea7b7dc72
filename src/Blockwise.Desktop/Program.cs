using Blockwise.Desktop.Hosting;

namespace Blockwise.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        // First, before the threads that would each take a pool of their own.
        NativeMemory.FewPools();
        StartWarmup.Begin();
        return Launcher.Run(args, Console.Out, Console.Error, options =>
        {
            using var host = new DesktopHost(options);
            return host.Run();
        });
    }
}
