using Blockwise.Desktop.Hosting;

namespace Blockwise.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("[error] " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.WriteSounds != null)
        {
            foreach (var path in Audio.SoundBank.WriteClips(options.WriteSounds)) Console.WriteLine(path);
            return 0;
        }

        using var host = new DesktopHost(options);
        try
        {
            return host.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("[error] the game stopped: " + e);
            return 1;
        }
    }
}
