using Solemate.Content;

namespace Solemate.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        StartupTimes.Begin();
        // A look at every model and scene mesh, for whoever works on the art.
        if (args.Length == 2 && args[0] == "--art-preview")
        {
            Art.ArtPreview.Run(args[1]);
            return ExitOk;
        }

        // The yardstick for start-up time and memory: a bare window that draws one frame.
        if (args.Length == 1 && args[0] == "--bare-window")
        {
            BareWindow.Run();
            return ExitOk;
        }

        X11Display.LeaveOutComposeTable();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args, DesktopEnvironment.FromProcess());
            if (options.ContentFolderGiven && !Directory.Exists(options.ContentFolder))
                throw new OptionsException($"there is no content folder {options.ContentFolder}");
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"solemate: {e.Message}; try --help");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.HelpText);
            return ExitOk;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(GameVersion.NameAndVersion);
            return ExitOk;
        }
        if (options.Mode == RunMode.ExportSounds) return ExportSounds(options.SoundFolder!);

        if (DesktopOptions.CreateDataFolder(options.DataFolder) is string why)
        {
            Console.Error.WriteLine($"solemate: {why}; try --help");
            return ExitUsage;
        }

        if (options.Mode != RunMode.Headless) JitProfile.Start(options.DataFolder);
        // Read while the window opens, and checked whole before it shows: bad designer data never starts a
        // half-built game.
        var loading = Task.Run(() => ContentLoader.Load(options.ContentFolder));
        try
        {
            return Run(options, loading);
        }
        catch (ContentException e) when (loading.IsFaulted)
        {
            foreach (var line in e.Message.Split('\n')) Console.Error.WriteLine($"solemate: {line.TrimEnd('\r')}");
            return ExitError;
        }
        finally
        {
            JitProfile.Finish();
        }
    }

    private static int Run(DesktopOptions options, Task<ContentSet> loading)
    {
        ContentSet Content() => loading.GetAwaiter().GetResult();
        if (options.BenchLastLevel == DesktopOptions.AllLevels) options = options with { BenchLastLevel = Content().Levels.Count - 1 };
        if ((options.BenchLastLevel ?? options.BenchLevel) is { } level && level >= Content().Levels.Count)
        {
            Console.Error.WriteLine($"solemate: --bench-draws expects a level from 1 to {Content().Levels.Count - 1}, not {level}; try --help");
            return ExitUsage;
        }

        // The draw bench picks its level by saving it: the player's own record stays out of it.
        string? scratch = null;
        var finished = false;
        if (options.BenchLevel is not null)
        {
            scratch = Directory.CreateTempSubdirectory("solemate-bench-").FullName;
            options = options with { DataFolder = scratch };
        }

        // Only a machine that may play sound needs the clips, and they take longest of anything at start-up.
        if (options.Mode != RunMode.Headless && AudioDevice.MayHaveSound()) GameSession.StartSynthesizing();
        using var stop = new StopRequest();
        try
        {
            new DesktopHost(options, context => new GameSession(context, Content())) { BeforeShowing = () => Content() }.Run(stop.Token);
            finished = true;
            return ExitOk;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"solemate: {e.Message}");
            return ExitError;
        }
        catch (Exception e) when (!(e is ContentException && loading.IsFaulted))
        {
            CrashReport.Write(e, options.LogFile, Console.Error);
            return ExitError;
        }
        finally
        {
            // After an error the log stays for the reader.
            if (scratch is not null && finished) Directory.Delete(scratch, recursive: true);
        }
    }

    private static int ExportSounds(string folder)
    {
        try
        {
            var rows = Audio.SoundExport.Write(GameSession.Sounds(), folder);
            Console.Out.Write(Audio.SoundExport.Table(rows));
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"solemate: cannot write the sounds to {folder}: {e.Message}");
            return ExitError;
        }
    }
}
