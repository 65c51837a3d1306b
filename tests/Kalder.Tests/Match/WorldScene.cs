using System.Numerics;
using Kalder.Tests.Save;

namespace Kalder.Tests.Match;

/// <summary>
/// The real game scene, headless, on a throw-away data folder. A level list can replace the shipped one so a
/// test plays short levels; the remote values that add randomness to a match (bombs, ads) are switched off.
/// </summary>
public sealed class WorldScene : IDisposable
{
    public readonly SaveTestFolder folder = new();
    public readonly KalderApp game;
    public readonly HeadlessHost host;

    public GameLogic logic => The.gameLogic!;
    public World world => The.world!;

    /// <param name="graphics">Headless by default; a stand-in for a window where a test needs one.</param>
    public WorldScene(string? levelJson = null, Action<PelloraGameConfig>? tune = null, IGraphicsDevice? graphics = null)
    {
        var config = PelloraGameConfig.Load(folder.dir);
        config.bombsEnabled = 0;
        if (levelJson != null) config.jsonLevelList = levelJson;
        tune?.Invoke(config);
        game = new KalderApp(folder.game, tuning: config);
        Rand.Seed(7);
        game.WithGameScene();
        host = game.Headless(1f / 60f, graphics: graphics);
        Load();
    }

    /// <summary>Builds the scene afresh and runs its first frame (every start step).</summary>
    public void Load()
    {
        host.core.LoadSceneNow(GameLogic.GAME_SCENE);
        host.Step();
    }

    /// <summary>A level list of short levels, "Tutorial1" style names naming both template and formation.</summary>
    public static string Levels(string firstLevels, string basicLevels) =>
        ("{'levels': {'firstLevels': [" + firstLevels + "], 'basicLevels': [" + basicLevels + "]}}").Replace('\'', '"');

    public static string Level(string name, string player, params string[] formations) =>
        "{'name': '" + name + "', 'playerFormation': '" + player + "', 'bossSkin': '', 'stages': ["
        + string.Join(",", formations.Select(f => "{'name': '" + f + "', 'opponentIntelligence': -1}")) + "]}";

    public void StartMatch()
    {
        logic.StartGame();
        host.Step();
    }

    /// <summary>Hits every block of the formation until it is broken, 0.1 s of game time apart.</summary>
    public void BreakAll(BlockFormation formation)
    {
        foreach (var block in formation.leftOverBlocks.ToArray())
        {
            while (!block.broken)
            {
                block.Hit(block.transform.position + new Vector3(0f, 0f, -1f));
                host.StepSeconds(0.12f);
            }
        }
    }

    public BlockFormation Opponents => world.currentOpponentFormation!.blockFormation!;

    /// <summary>Steps until the stage entrance is over.</summary>
    public void FinishStageEntrance() => Assert.True(host.StepUntil(() => world.stageAppearCoroutine == null, 600));

    private DrivenPointerInput? finger;

    /// <summary>Taps the end screens' buttons of this scene through the event system, as the bot does.</summary>
    public BotScreenPresser TapEndScreens()
    {
        var core = host.core;
        finger ??= new DrivenPointerInput(core.input);
        core.UseInput(finger);
        var presser = logic.gameObject.AddComponent<BotScreenPresser>();
        presser.input = finger;
        return presser;
    }

    public void Dispose()
    {
        if (finger != null && host.core.input == finger) host.core.UseInput(finger.device);
        game.Dispose();
        folder.Dispose();
    }
}
