namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The desktop game's start-up, from the command line to the running game: reads and checks the options, answers
/// --help and --write-sounds, settles the data folder, and holds that folder's lock for as long as
/// <paramref name="play"/> (the window host) runs, so that the lock is taken before the store is opened.
/// </summary>
static class Launcher
{
    public const int Done = 0, Failed = 1, BadCommandLine = 2, AlreadyRunning = 3;

    public static string ExitCodes =>
        $"exit codes: {Done} done, {Failed} the game stopped on a fault, {BadCommandLine} a bad command line, " +
        $"{AlreadyRunning} the game is already running with that data folder";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<HostOptions, int> play)
    {
        var (options, error) = HostCommandLine.Parse(args);
        if (error != null) return Refuse(errors, error);
        if (options.Help)
        {
            HostCommandLine.WriteHelp(output);
            return Done;
        }
        if (options.WriteSounds != null) return WriteSounds(options.WriteSounds, output, errors);
        if (options.Screenshot != null && MakeFolderOf(options.Screenshot) is { } problem)
            return Refuse(errors, $"--screenshot: the folder of '{options.Screenshot}' cannot be made ({problem})");

        try
        {
            options.DataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : KeyValueStore.DefaultDataDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"[error] the user's data folder cannot be made ({e.Message}); name one with --data-dir");
            return Failed;
        }
        if (!DataFolderLock.TryTake(options.DataDir, message => errors.WriteLine("[warning] " + message), out var held))
        {
            errors.WriteLine($"[error] the game is already running with the data folder '{options.DataDir}'");
            return AlreadyRunning;
        }
        using (held)
        {
            try { return play(options); }
            catch (Exception e)
            {
                errors.WriteLine("[error] the game stopped: " + e);
                return Failed;
            }
        }
    }

    static int Refuse(TextWriter errors, string error)
    {
        errors.WriteLine("[error] " + error);
        errors.WriteLine(HostCommandLine.Usage);
        return BadCommandLine;
    }

    static int WriteSounds(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (var path in Audio.SoundBank.WriteClips(folder)) output.WriteLine(path);
            return Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(errors, $"--write-sounds: the clips cannot be written into '{folder}' ({e.Message})");
        }
    }

    /// <summary>Makes the folder a file is to be written into; null when it is there, else what went wrong.</summary>
    static string MakeFolderOf(string file)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
