using System.Diagnostics;
using System.Numerics;
using Kalder.App;
using Kalder.Assets;
using Kalder.Bot;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;
using Kalder.Gui;
using Kalder.Platform;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Desktop;

/// <summary>Runs the game in a window or headless, the demo, and the benchmark.</summary>
public static class GameHosts
{
    public static int Play(KalderApp game, LaunchOptions options)
    {
        if (options.bench) return Bench(game, options);
        if (options.headless) return Headless(game, options);
        var host = new WindowOptions
        {
            title = "Kalder",
            windowWidth = options.width,
            windowHeight = options.height,
            screenshotPath = options.screenshot,
            frames = options.screenshot != null ? Math.Max(1, options.frames) : 0,
            fixedFrameTime = options.screenshot != null ? 1f / 60f : null,
            audio = true,
            icon = (GameIcon.Pixels(), GameIcon.SIZE),
            closeRequested = ExitGameScreen.WindowCloseRequested,
        };
        Kalder.Replays.ReplayState.Of(game.context).watchInWindow = ReplayHost.OpenWindow;
        var startup = new StartupReport(options);
        host.onFrameTime = _ => startup.AfterFrame();
        // a screenshot or a start-up bench is taken at the size asked for and leaves the player's window as it was
        if (options.screenshot == null && !options.benchStartup)
        {
            WindowPlace.Load(host, options.sizeGiven);
            host.onClose = WindowPlace.Save;
        }
        int exit = RaylibHost.Run(host, core => Setup(game, core, options, withLoading: true));
        return ScreenOnLaunch.exitCode != 0 ? ScreenOnLaunch.exitCode : exit;
    }

    /// <summary>
    /// After each drawn frame from the second on: starts the sounds' synthesis once, and once the main menu takes
    /// input writes the start-up timeline to the log (debug) or as the bench's line.
    /// </summary>
    private sealed class StartupReport(LaunchOptions options)
    {
        private bool reported;

        public void AfterFrame()
        {
            if (!Audio.synthesisedInBackground)
            {
                // once the window shows, the sounds are made beside the loading screen, not on the game's thread
                Audio.synthesisedInBackground = true;
                SoundTemplates.SynthesiseInBackground();
            }
            var timeline = StartupTimeline.process;
            if (reported || !StartupMarks.AfterFrame(timeline)) return;
            reported = true;
            if (Kalder.Engine.Services.Debug.isDebugBuild) Kalder.Engine.Services.Debug.Log("Start-up (ms since the process started): " + timeline.Line());
            if (!options.benchStartup) return;
            Console.WriteLine(StartupResult.Line(StartupTimeline.ProcessStartUtc, timeline.Marks()));
            Application.Quit();
        }
    }

    /// <summary>
    /// What every host does once its engine core exists: the objects the game keeps, the launch's scene hooks (removed
    /// with the game), the first scene. The window starts with the loading scene; headless runs and the benchmark
    /// load the game scene directly.
    /// </summary>
    public static void Setup(KalderApp game, EngineCore core, LaunchOptions options, bool withLoading = false)
    {
        game.AddKeptObjects(core);
        if (options.gallery)
        {
            WidgetGallery.Register();
            core.LoadSceneNow(WidgetGallery.SCENE);
            return;
        }
        if (options.demo || !SceneManager.IsRegistered(GameLogic.GAME_SCENE))
        {
            LoadDemo(core);
            return;
        }
        // the bot takes the pointer in every game scene, for a demo in the window
        if (options.autoplay > 0) game.AddBotToEveryScene(options.bot);
        if (options.showScreen != null) ScreenOnLaunch.OnNextGameScene(game, options.showScreen);
        if (options.environment != null)
        {
            if (Enum.TryParse<World.EnvironmentType>(options.environment, true, out var environment))
                game.OnSceneLoaded(scene => { if (scene.name == GameLogic.GAME_SCENE) game.context.saveData.environmentStatus.currentEnvironment = (int)environment; });
            else Kalder.Engine.Services.Debug.LogError("There is no environment " + options.environment + "; playing the saved one");
        }
        // only the game scene's interface: the loading screen's canvas carries the load itself
        if (options.noInterface)
            game.OnSceneLoaded(scene => { if (scene.name == GameLogic.GAME_SCENE) new GameObject("InterfaceOff").AddComponent<InterfaceOff>(); });
        core.LoadSceneNow(withLoading && SceneManager.IsRegistered(LoadingUI.SCENE_NAME) ? LoadingUI.SCENE_NAME : GameLogic.GAME_SCENE);
    }

    /// <summary>
    /// The scene is registered with its build callback first, since loading goes by name.
    /// </summary>
    private static void LoadDemo(EngineCore core)
    {
        SceneManager.Register(DemoScene.NAME, scene =>
        {
            DemoScene.Build(scene);
            AddDemoInterface();
        });
        core.LoadSceneNow(DemoScene.NAME);
    }

    /// <summary>A title and one button over the demo arena, so the interface layer is seen working too.</summary>
    private static void AddDemoInterface()
    {
        var canvas = UI.CreateCanvas("Demo interface", sortingOrder: 10);
        var title = UI.Label(canvas.transform, "<b>KALDER</b>\n<size=44>engine demo</size>", 96, Color.white);
        var trt = (RectTransform)title.transform;
        // Anchored to both top corners with no extra width, so the title spans the canvas: 260
        // high, starting 90 below the top edge.
        trt.anchorMin = new Vector2(0f, 1f);
        trt.anchorMax = new Vector2(1f, 1f);
        trt.pivot = new Vector2(0.5f, 1f);
        trt.anchoredPosition = new Vector2(0f, -90f);
        trt.sizeDelta = new Vector2(0f, 260f);
        int presses = 0;
        // Declared before the button because the press handler captures it, while the text can
        // only be looked up once the button exists. The handler's null test covers a button
        // without one.
        Text? label = null;
        var button = UI.Button(canvas.transform, "TAP ME", () =>
        {
            presses++;
            if (label != null) label.text = $"TAPPED x{presses} <sprite name=star>";
        });
        label = button.GetComponentInChildren<Text>();
        var brt = (RectTransform)button.transform;
        brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 0f);
        brt.pivot = new Vector2(0.5f, 0f);
        brt.anchoredPosition = new Vector2(0f, 140f);
        brt.sizeDelta = new Vector2(560f, 150f);
    }

    private static int Headless(KalderApp game, LaunchOptions options)
    {
        WavRecording? wav = null;
        SoftwareMixer? mixer = null;
        if (options.audioOut != null)
        {
            try { wav = new WavRecording(options.audioOut); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not write the sound to {options.audioOut}: {e.Message}");
                return 1;
            }
            mixer = new SoftwareMixer { recording = wav, seams = new() };
        }
        try
        {
            if (options.autoplay > 0)
            {
                var run = new BotRunner.Options
                {
                    mode = options.bot, minFrameTime = options.minFrameTime, maxFrameTime = options.maxFrameTime,
                    hitchChance = options.maxFrameTime > options.minFrameTime ? BotRunner.Options.Soak.hitchChance : 0f,
                    audio = mixer,
                };
                if (options.bot == PlayerBot.Mode.Random) run = run with { cycleContent = true, throwsPerStage = BotRunner.Options.Soak.throwsPerStage };
                return BotRunner.Play(game, options.autoplay, options.seed ?? 1, Console.Out, run).exitCode;
            }
            var host = game.Headless(1f / 60f, audio: mixer);
            if (options.maxFrameTime > options.minFrameTime)
            {
                var lengths = new Random(options.seed ?? 1);
                host.nextFrameTime = () => options.minFrameTime + (options.maxFrameTime - options.minFrameTime) * (float)lengths.NextDouble();
            }
            else host.frameTime = options.minFrameTime;
            if (mixer != null) AudioSystem.Initialize();
            Setup(game, host.core, options);
            int frames = Math.Max(1, options.frames);
            for (int i = 0; i < frames && !Application.quitRequested; i++) host.Step();
            if (mixer != null) AudioSystem.Shutdown();
            if (ScreenOnLaunch.exitCode != 0) return ScreenOnLaunch.exitCode;
            Console.WriteLine($"Ran {frames} frames headless ({host.core.scene.name})");
            return 0;
        }
        finally
        {
            if (wav != null && mixer != null)
            {
                wav.Dispose();
                Console.WriteLine(SoundSummary(options.audioOut!, wav, mixer));
            }
        }
    }

    /// <summary>The render's line: its length, its peak, how far the limiter went, and its loops' seams.</summary>
    private static string SoundSummary(string path, WavRecording wav, SoftwareMixer mixer)
    {
        var seams = mixer.seams ?? [];
        float worst = seams.Count == 0 ? 0f : seams.Max(s => s.largestStep > 0f ? s.step / s.largestStep : 0f);
        return $"sound: {wav.frames / (double)SoftwareMixer.SAMPLE_RATE:F1} s to {path}; peak {Loudness.Db(wav.peak):F1} dBFS; "
            + $"limiter down to {Loudness.Db(mixer.limiterLowestGain):F1} dB; {seams.Count} loop restarts, "
            + $"largest step at a seam {worst:P0} of its loop's own largest";
    }

    /// <summary>Frame time of the demo in the window, and headless physics steps per second.</summary>
    private static int Bench(KalderApp game, LaunchOptions options)
    {
        int steps = 20000;
        double stepsPerSecond = PhysicsBenchmark.Run(steps);
        Console.WriteLine($"physics: {stepsPerSecond:F0} steps/s headless ({steps} steps; 60 static boxes, 1 disc, 6 kinematic capsules, 40 coins)");
        if (options.headless) return 0;
        var samples = new List<double>();
        int frames = Math.Max(BenchRecorder.WARMUP * 2, options.frames);
        var recorder = new BenchRecorder(frames);
        var host = new WindowOptions
        {
            title = "Kalder bench",
            windowWidth = options.width,
            windowHeight = options.height,
            frames = frames,
            uncappedFrameRate = true,
            frameTimeSamples = samples,
            onFrameTime = recorder.OnFrame,
        };
        var wall = Stopwatch.StartNew();
        int exit = RaylibHost.Run(host, core =>
        {
            recorder.device = core.graphics as RaylibGraphics;
            Setup(game, core, options);
            Audio.PrepareAllGroups();
        });
        var (median, p95) = FrameStats.Summarize(samples);
        Console.WriteLine($"frame: median {median:F2} ms, p95 {p95:F2} ms over {samples.Count} frames ({wall.Elapsed.TotalSeconds:F1} s)");
        if (recorder.ResultLine() is { } line) Console.WriteLine(line);
        return exit;
    }
}
