using Kalder.Bot;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;
using Kalder.Gui;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.App;

/// <summary>
/// Puts one game together: its context, its scenes and initializer, and for each engine core a host makes, the
/// objects that every game keeps across scene loads. The window, headless runs, the bot, the benchmark and the tests
/// all build their game here. Disposing of it removes what it hooked into the scene loads and disposes of the
/// context it made.
/// </summary>
public sealed class KalderApp : IDisposable
{
    public readonly GameContext context;
    private readonly bool ownsContext;
    private readonly List<SceneHook> sceneHooks = new();
    private bool disposed;

    /// <param name="context">The game's context; by default a new one, made current and disposed of with the game.</param>
    /// <param name="sdk">When given with or without <paramref name="tuning"/>, the SDK stand-in starts afresh with them.</param>
    public KalderApp(GameContext? context = null, PelloraSettings? sdk = null, PelloraGameConfig? tuning = null)
    {
        ownsContext = context == null;
        this.context = context ?? new GameContext();
        if (sdk != null || tuning != null) this.context.pellora = new Pellora.State(sdk, tuning);
    }

    /// <summary>The game of the process: data folder, log, preferences, tuning, the SDK stand-in and the scenes.</summary>
    public static KalderApp Boot(LaunchOptions launch)
    {
        var context = KalderGame.Boot(launch);
        return new KalderApp(context, ownsContext: true);
    }

    private KalderApp(GameContext context, bool ownsContext)
    {
        this.context = context;
        this.ownsContext = ownsContext;
    }

    /// <summary>Registers the game scene, with an initializer over the shipped levels unless the game has one.</summary>
    public KalderApp WithGameScene()
    {
        if (context.initializer == null) KalderGame.CreateInitializer();
        GameScene.Register();
        return this;
    }

    /// <summary>A headless engine core for this game; the objects of an earlier core's scene are forgotten.</summary>
    public HeadlessHost Headless(float frameTime = 1f / 60f, IAudioDevice? audio = null, IGraphicsDevice? graphics = null)
    {
        The.ClearSceneEntries();
        var host = new HeadlessHost(frameTime, audio: audio, graphics: graphics);
        host.core.game = context.services;
        return host;
    }

    /// <summary>
    /// What every playing core gets once it exists: this game's services for its scenes' objects, the SDK stand-in's pump and views, in a window the screenshot key,
    /// and in debug builds the developer overlay and console.
    /// </summary>
    /// <param name="sdkViews">Off, the SDK stand-in runs without its panels and views, as in a headless bot run.</param>
    public void AddKeptObjects(EngineCore core, bool sdkViews = true)
    {
        core.game = context.services;
        SdkPump.Ensure();
        if (sdkViews)
        {
            AdPanel.Ensure();
            StorePanel.Ensure();
            PelloraViews.Ensure();
        }
        if (!core.graphics.isHeadless) ScreenshotTaker.Ensure();
        if (Debug.isDebugBuild)
        {
            DevOverlay.Ensure();
            DeveloperConsoleView.Ensure();
        }
    }

    /// <summary>Runs <paramref name="handler"/> after every scene load until the returned hook or this game is disposed of.</summary>
    public IDisposable OnSceneLoaded(Action<Scene> handler)
    {
        var hook = new SceneHook(this, handler);
        sceneHooks.Add(hook);
        SceneManager.sceneLoaded += handler;
        return hook;
    }

    private sealed class SceneHook(KalderApp game, Action<Scene> handler) : IDisposable
    {
        public void Dispose()
        {
            if (game.sceneHooks.Remove(this)) SceneManager.sceneLoaded -= handler;
        }
    }

    /// <summary>Puts a bot that plays as <paramref name="mode"/> on the player of every game scene.</summary>
    public void AddBotToEveryScene(PlayerBot.Mode mode)
    {
        context.bot = new BotRun(mode);
        OnSceneLoaded(_ =>
        {
            if (The.player != null && The.player.GetComponent<PlayerBot>() == null) The.player.gameObject.AddComponent<PlayerBot>();
        });
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var hook in sceneHooks.ToArray()) hook.Dispose();
        if (ownsContext) context.Dispose();
    }
}
