using Kalder.Tests.Match;
using Kalder.Tests.Save;

namespace Kalder.Tests.Core;

/// <summary>What the composition root owns: its context, its scene-load hooks, and the objects each core keeps.</summary>
public class KalderAppTests
{
    private const string EMPTY_SCENE = "KalderAppTests.Empty";

    [Fact]
    public void A_game_of_its_own_is_current_until_disposed_and_then_puts_back_the_one_before()
    {
        var before = GameContext.Current;
        var game = new KalderApp(sdk: new PelloraSettings { storeAvailable = 0 }, tuning: new PelloraGameConfig { coinsPerPopup = 7 });
        Assert.Same(game.context, GameContext.Current);
        Assert.NotSame(before, game.context);
        Assert.Equal(7, Pellora.gameConfig.coinsPerPopup);

        game.Dispose();
        Assert.Same(before, GameContext.Current);
    }

    [Fact]
    public void A_game_on_a_context_it_was_given_leaves_that_context_current_when_disposed()
    {
        using var folder = new SaveTestFolder();
        new KalderApp(folder.game).Dispose();
        Assert.Same(folder.game, GameContext.Current);
    }

    [Fact]
    public void Scene_load_hooks_run_at_every_load_until_their_game_is_disposed()
    {
        using var folder = new SaveTestFolder();
        var game = new KalderApp(folder.game);
        var host = game.Headless();
        SceneManager.Register(EMPTY_SCENE, _ => { });
        int loads = 0, firstOnly = 0;
        game.OnSceneLoaded(_ => loads++);
        var first = game.OnSceneLoaded(_ => firstOnly++);
        game.AddBotToEveryScene(PlayerBot.Mode.Random);
        Assert.Equal(PlayerBot.Mode.Random, PlayerBot.defaultMode);

        host.core.LoadSceneNow(EMPTY_SCENE);
        first.Dispose();
        host.core.LoadSceneNow(EMPTY_SCENE);
        Assert.Equal((2, 1), (loads, firstOnly));

        game.Dispose();
        host.core.LoadSceneNow(EMPTY_SCENE);
        Assert.Equal((2, 1), (loads, firstOnly));
    }

    [Fact]
    public void The_kept_objects_are_made_once_per_core_and_again_for_a_new_core()
    {
        using var folder = new SaveTestFolder();
        using var game = new KalderApp(folder.game);
        bool debug = Debug.isDebugBuild;
        Debug.isDebugBuild = true;
        try
        {
            var first = game.Headless();
            game.AddKeptObjects(first.core);
            var console = DeveloperConsoleView.Ensure();
            game.AddKeptObjects(first.core);
            Assert.Same(console, DeveloperConsoleView.Ensure());
            Assert.Single(EngineObject.FindObjectsOfType<DevOverlay>(includeInactive: true));

            // a core of its own: the first core's views are not in its scene, so it gets its own
            var second = game.Headless();
            game.AddKeptObjects(second.core);
            var other = DeveloperConsoleView.Ensure();
            Assert.NotSame(console, other);
            Assert.Contains(other.gameObject, second.core.scene.AllObjects());
            Assert.Single(EngineObject.FindObjectsOfType<DevOverlay>(includeInactive: true));
        }
        finally
        {
            Debug.isDebugBuild = debug;
        }
    }

    /// <summary>
    /// A bot run reports what happened in it, from the tallies the game already had, and leaves them counted on: a
    /// second run in the same game never reports the first one's bombs or purchases.
    /// </summary>
    [Fact]
    public void A_bot_run_reports_its_own_tallies_and_leaves_the_games_counted_on()
    {
        using var scene = new WorldScene();
        var context = scene.folder.game;
        context.match.bombExplosions = 5;
        context.match.portalPasses = 3;
        context.match.powerupsPicked["Earlier"] = 2;
        var earlierRun = new BotRun(PlayerBot.Mode.Random);
        context.bot = earlierRun;
        var log = new StringWriter();

        var report = BotRunner.Play(1, 1, log, new BotRunner.Options());

        Assert.Equal(0, report.exitCode);
        string text = log.ToString();
        // bombs are off in this scene's tuning, and the basic arena has no portal
        Assert.Contains("hazards: 0 bombs exploded, 0 portal passes", text);
        Assert.DoesNotContain("Earlier", text);
        Assert.Equal((5, 3, 2), (context.match.bombExplosions, context.match.portalPasses, context.match.powerupsPicked["Earlier"]));
        Assert.Same(earlierRun, context.bot);
    }
}
