/*
 * Turns the command line into one action and its exit code: 0 for done, 1 for a failure, 2 for
 * arguments that could not be used. Main answers help, version, argument errors, the icon and
 * replays first, and only then boots the game. The save commands and play run inside that booted
 * game, because resetting reads its context and its level catalogue. Results go to standard output
 * and refusals to standard error.
 */
using Kalder.App;
using Kalder.Core;
using Kalder.Engine.Services;
using Kalder.Meta;
using Kalder.Util;

namespace Kalder.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Marked before the arguments are parsed, so the timeline's first stretch does not include
        // this method's own work.
        StartupTimeline.process.Mark(StartupTimeline.MAIN);
        var options = LaunchOptions.Parse(args);
        if (options.help)
        {
            Console.WriteLine(LaunchOptions.USAGE);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine($"Kalder {GameVersion.text}");
            return 0;
        }
        // Checked after help and version, so "--help" next to a bad argument still prints the
        // usage and returns 0.
        if (options.errors.Count > 0)
        {
            foreach (var e in options.errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(LaunchOptions.USAGE);
            return 2;
        }
        if (options.iconPath != null) return WriteIcon(options.iconPath);
        // a replay plays in a game of its own: the player's data folder is not opened
        if (options.replay != null) return ReplayHost.Play(options);
        try
        {
            // Declared inside the try, so the game is disposed before the catch or finally body
            // runs, and the log file is still open while it shuts down.
            using var game = KalderApp.Boot(options);
            StartupTimeline.process.Mark(StartupTimeline.BOOT);
            return options.saveCommand switch
            {
                "show" => SaveShow(),
                "reset" => SaveReset(options.keepRecords),
                _ => GameHosts.Play(game, options),
            };
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
        finally
        {
            Debug.CloseLogFile();
        }
    }

    private static int WriteIcon(string path)
    {
        try
        {
            GameIcon.WritePng(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write the icon to {path}: {e.Message}");
            return 1;
        }
    }

    private static int SaveShow()
    {
        string path = Var.SAVE_PATH;
        // A missing record counts as an answer, not a failure: the exit code is 0 and standard
        // output stays empty.
        if (!Var.SaveFilePresent(path))
        {
            Console.Error.WriteLine($"No save record at {path}");
            return 0;
        }
        try
        {
            Console.WriteLine(Var.SaveDataToJson(Var.ReadSaveFile(path)));
            return 0;
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not open the save record {path}: {e.Message}");
            return 1;
        }
    }

    private static int SaveReset(bool keepRecords)
    {
        // A non-null value names what holds the data folder; stopping here leaves both the save
        // and the records untouched.
        if (GameContext.Current.dataFolderInUse is string inUse)
        {
            Console.Error.WriteLine($"Save record not reset: {inUse}; close it first");
            return 1;
        }
        // Migration of the new record reads the level catalogue.
        var catalogue = KalderGame.initializer!.LoadCatalogue();
        string? kept;
        // Only file faults are reported here; any other exception reaches Main, which logs it and
        // also returns 1.
        try
        {
            kept = Var.ResetSaveFile(catalogue);
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            Console.Error.WriteLine($"Save record not reset: {e.Message}");
            return 1;
        }
        Console.WriteLine(kept == null ? $"New save record written to {Var.SAVE_PATH}" : $"Save record reset; the old one is kept as {kept}");
        string records = RecordsFile.PathIn(Var.dataPath);
        if (keepRecords)
        {
            Console.WriteLine($"Records are kept ({records})");
        }
        else
        {
            // The save record has already been replaced by now, so a failure here returns 1 with
            // the save reset and only the records step undone.
            try
            {
                string? keptRecords = RecordsFile.Reset(records, keep: false);
                Console.WriteLine(keptRecords == null ? "Records start at zero" : $"Records start at zero; the old ones are kept as {keptRecords} (--keep-records keeps them)");
            }
            catch (Exception e) when (WriteFaults.IsFileFault(e))
            {
                Console.Error.WriteLine($"Records not reset: {e.Message}");
                return 1;
            }
        }
        Console.WriteLine(PlayerPrefs.FilePath is string prefs
            ? $"Settings and purchases are kept ({prefs})"
            : "Settings and purchases are kept");
        return 0;
    }
}
