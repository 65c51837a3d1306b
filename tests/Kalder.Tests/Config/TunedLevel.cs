using Kalder.Tests.Match;
using Kalder.Tests.Save;

namespace Kalder.Tests.Config;

/// <summary>
/// One headless level played by the bot with a player's override file in the data folder, loaded the way the
/// game loads it. The level has two stages, the second with a boss, a second opponent and a bomb, so that
/// every match field is in play.
/// </summary>
internal static class TunedLevel
{
    public enum Outcome { Won, Lost, Undecided, Crashed }

    public sealed record Result(Outcome outcome, bool discLost, float seconds, string detail)
    {
        public bool Decided => outcome is Outcome.Won or Outcome.Lost;
    }

    public static readonly string LEVELS = WorldScene.Levels("", ("{'name': 'Level1', 'playerFormation': 'Small', 'bossSkin': '', 'stages': ["
        + "{'name': 'Tutorial2', 'opponentIntelligence': 0}, {'name': 'Boss2', 'opponentIntelligence': 1}]}").Replace('\'', '"'));

    /// <summary>A one-stage level against a boss: quicker, for the fast checks.</summary>
    public static readonly string BOSS_LEVEL = WorldScene.Levels("", ("{'name': 'Level1', 'playerFormation': 'Small', 'bossSkin': '', 'stages': ["
        + "{'name': 'Boss1', 'opponentIntelligence': 0}]}").Replace('\'', '"'));

    /// <summary>
    /// Plays the first level of <paramref name="levels"/> (the two-stage level above by default; the override
    /// file's own list when it sets one) to its end or to <paramref name="timeLimit"/> seconds of game time.
    /// </summary>
    public static Result Play(string overrideFile, string? levels = null, float timeLimit = BotRunner.LEVEL_TIME_LIMIT, int seed = 3)
    {
        using var folder = new SaveTestFolder();
        bool discLost = false;
        void Watch(LogLevel level, string message) => discLost |= message.StartsWith("The disc left the arena");
        Debug.logged += Watch;
        bool writeToStderr = Debug.writeToStderr;
        Debug.writeToStderr = false;
        float played = 0f;
        try
        {
            File.WriteAllText(Path.Combine(folder.dir, PelloraGameConfig.OVERRIDE_FILE), overrideFile);
            var config = PelloraGameConfig.Load(folder.dir);
            if (!overrideFile.Contains("\"jsonLevelList\"")) config.jsonLevelList = levels ?? LEVELS;
            using var game = new KalderApp(folder.game, tuning: config);
            Rand.Seed(seed);
            var host = game.WithGameScene().Headless(BotRunner.FRAME_TIME);
            host.core.LoadSceneNow(GameLogic.GAME_SCENE);
            host.Step();
            var logic = The.gameLogic ?? throw new InvalidOperationException("the game scene has no game logic");
            The.player?.gameObject.AddComponent<PlayerBot>();
            double start = Time.timeAsDouble;
            host.StepUntil(() => logic.CurrentGameState is GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver
                || Time.timeAsDouble - start > timeLimit, int.MaxValue);
            played = (float)(Time.timeAsDouble - start);
            var outcome = logic.CurrentGameState switch
            {
                GameLogic.GameState.LevelComplete => Outcome.Won,
                GameLogic.GameState.GameOver => Outcome.Lost,
                _ => Outcome.Undecided,
            };
            string level = $"{logic.currentLevel?.name} stage {(logic.currentLevel?.currentStage ?? -1) + 1}/{logic.currentLevel?.stages.Length}";
            return new Result(outcome, discLost, played, outcome == Outcome.Undecided ? level + "; " + Situation() : level);
        }
        catch (Exception e)
        {
            return new Result(Outcome.Crashed, discLost, played, e.GetType().Name + ": " + e.Message.Split('\n')[0]);
        }
        finally
        {
            Debug.logged -= Watch;
            Debug.writeToStderr = writeToStderr;
        }
    }

    private static string Situation()
    {
        var puck = The.puck;
        string disc = puck == null ? "no disc" : $"disc at {puck.transform.position} v {puck.body?.velocity} team {puck.team} held {puck.cought} visible {puck.visible}";
        string player = The.player == null ? "no player" : $"player {The.player.state}";
        return $"{disc}; {player}; opponents {string.Join(", ", The.opponents.Select(o => o.state + (o.alive ? "" : " out")))}";
    }
}
