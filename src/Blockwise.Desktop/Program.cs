using Blockwise.Desktop.Hosting;

namespace Blockwise.Desktop;

static class Program
{
    static int Main(string[] args) => Launcher.Run(args, Console.Out, Console.Error, options =>
    {
        using var host = new DesktopHost(options);
        return host.Run();
    });
}
