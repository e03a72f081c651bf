using Solemate.Content;

namespace Solemate.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // A look at every model and scene mesh, for whoever works on the art.
        if (args.Length == 2 && args[0] == "--art-preview")
        {
            Art.ArtPreview.Run(args[1]);
            return ExitOk;
        }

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

        if (DesktopOptions.CreateDataFolder(options.DataFolder) is string why)
        {
            Console.Error.WriteLine($"solemate: {why}; try --help");
            return ExitUsage;
        }

        ContentSet content;
        try
        {
            // Checked whole before any window opens: bad designer data never starts a half-built game.
            content = ContentLoader.Load(options.ContentFolder);
        }
        catch (ContentException e)
        {
            foreach (var line in e.Message.Split('\n')) Console.Error.WriteLine($"solemate: {line.TrimEnd('\r')}");
            return ExitError;
        }

        using var stop = new StopRequest();
        try
        {
            new DesktopHost(options, context => new GameSession(context, content)).Run(stop.Token);
            return ExitOk;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"solemate: {e.Message}");
            return ExitError;
        }
        catch (Exception e)
        {
            CrashReport.Write(e, options.LogFile, Console.Error);
            return ExitError;
        }
    }
}
