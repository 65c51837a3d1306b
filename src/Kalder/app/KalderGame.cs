using Kalder.Assets;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.App;

/// <summary>Process start-up of the game: data folder, log, preferences, the SDK and the initializer.</summary>
public static class KalderGame
{
    public static LaunchOptions options => GameContext.Current.launch;
    public static KalderInitializer? initializer => GameInitializer.Instance as KalderInitializer;

    /// <summary>Everything that must happen once before the first scene; the returned context is the game's.</summary>
    public static GameContext Boot(LaunchOptions launch)
    {
        var context = new GameContext { launch = launch };
        if (launch.dataDir != null) context.dataPath = Path.GetFullPath(launch.dataDir);
        string data = context.dataPath;
        try { Directory.CreateDirectory(data); }
        catch (Exception e) { Debug.LogError($"Could not create the data folder {data}: {e.Message}"); }
        Debug.OpenLogFile(Path.Combine(data, "kalder.log"));
        context.dataFolderLock = DataFolderLock.TryTake(data, out bool inUse);
#if DEBUG
        Debug.isDebugBuild = true;
#else
        Debug.isDebugBuild = launch.debug;
#endif
        LocalNotifications.clock = () => GameClock.Now;
        PlayerPrefs.Open(Path.Combine(data, "preferences.json"));
        if (inUse) PlayOnReadOnly(context);
        Prefs.LoadDisplaySettings();
        if (launch.renderScale is int scale) Prefs.SetRenderScale(scale);
        if (launch.seed is int seed) Rand.Seed(seed);
        if (TextLanguages.SystemLocale(Environment.GetEnvironmentVariable) is { } locale) Application.systemLanguage = locale;
        Pellora.language = LanguageOf(launch.lang) ?? Prefs.StoredLanguage();
        if (Debug.isDebugBuild) DataReloader.Start();
        Pellora.ReloadGameConfig();
        PelloraApp.init();
        CreateInitializer();
        GameScene.Register();
        LoadingUI.Register();
        return context;
    }

    /// <summary>
    /// Another game is running on the same data folder: two writers would undo each other's progress, so
    /// this one reads the folder but writes nothing to it (record, settings), and says so on screen and in the log.
    /// </summary>
    internal static void PlayOnReadOnly(GameContext context)
    {
        context.dataFolderInUse = $"another Kalder is running with the data folder {context.dataPath}";
        Debug.LogError($"Kalder is already running with the data folder {context.dataPath}: this one saves nothing (progress, settings). "
            + "Close the other one and start again to play with saving, or start with --data-dir for a folder of its own");
        PlayerPrefs.HoldWrites(context.dataFolderInUse);
        WriteFaults.Failed(SaveFile.STORE, Var.SAVE_PATH, context.dataFolderInUse, retried: false);
    }

    /// <summary>The language asked for on the command line, or null for none; one the game has no texts for is ignored with a log line.</summary>
    internal static string? LanguageOf(string? asked)
    {
        if (asked == null) return null;
        if (TextLanguages.Known(asked) is { } code) return code;
        Debug.LogWarning($"--lang {asked}: no texts in that language (there are {string.Join(", ", TextLanguages.ALL.Select(l => l.code))})");
        return null;
    }

    /// <summary>The shop's disc names, or null when none are known (the record then keeps its discs).</summary>
    private static string[]? PuckSkinNames()
    {
        var skins = The.resources?.puckSkins;
        if (skins is not { Count: > 0 })
        {
            // outside a game scene (the save commands) the discs come straight from their templates
            DiscTemplates.Register();
            skins = Resources.Load<List<PuckSkin>>("Skins/PuckSkins");
        }
        return skins is { Count: > 0 } ? skins.Select(s => s.name).ToArray() : null;
    }

    /// <summary>The game's initializer (or <paramref name="init"/>, a subclass); the game logic runs it when the first game scene starts.</summary>
    public static KalderInitializer CreateInitializer(KalderInitializer? init = null)
    {
        GameInitializer.Instance?.Unregister();
        GameInitializer.initialized = false;
        init ??= new KalderInitializer();
        init.Register();
        init.levelCollection = LevelCollection.LoadShipped();
        // the save record's migration drops unlocked discs that the shop no longer has
        init.puckSkinNames = PuckSkinNames;
        return init;
    }
}
