/*
 * Plays a number of levels with the bot and prints a line for each, then the win rate and speed.
 * Run seeds Rand, loads the game scene once and calls PlayLevel in turn; each call relies on the
 * scene reload that ended the previous one to find a new The.gameLogic. Level times and limits are
 * game time, while the Stopwatch only feeds the speed figure. An exception during play ends the
 * run with 1, after a summary of the levels finished so far.
 */
using System.Diagnostics;
using Kalder.Engine;

namespace Kalder;

/// <summary>Lets the bot play levels of the real game headless and reports each level and a summary.</summary>
public static class BotRunner
{
    public const float FRAME_TIME = 1f / 60f;
    /// <summary>A level that is not decided after this much game time counts as lost.</summary>
    public const float LEVEL_TIME_LIMIT = 600f;

    /// <summary>
    /// The stages value is how many the level has, not how many were cleared; seconds is game time.
    /// </summary>
    public sealed record LevelResult(int level, bool won, int stages, int throws, float seconds);

    /// <summary>Plays the levels; 0 when the run finished, 1 when something threw.</summary>
    public static int Run(int levels, int seed, TextWriter output)
    {
        var wall = Stopwatch.StartNew();
        var results = new List<LevelResult>();
        try
        {
            // Seeded before the scene loads, so that loading and play both draw from the chosen
            // sequence.
            Rand.Seed(seed);
            if (GameInitializer.Instance == null) KalderGame.CreateInitializer();
            GameScene.Register();
            The.ClearSceneEntries();
            var host = new HeadlessHost(FRAME_TIME, rethrowExceptions: true);
            host.core.LoadSceneNow(GameLogic.GAME_SCENE);
            host.Step();
            // Zero or fewer levels skips the loop, prints an empty summary and still returns 0.
            while (results.Count < levels)
            {
                var result = PlayLevel(host, results.Count + 1, output);
                results.Add(result);
                output.WriteLine($"level {result.level,3}: {(result.won ? "won " : "lost")}  stages {result.stages}  throws {result.throws,3}  {result.seconds,6:F1} s");
            }
        }
        catch (Exception e)
        {
            output.WriteLine("bot run failed: " + e);
            Summary(results, wall, output);
            return 1;
        }
        Summary(results, wall, output);
        return 0;
    }

    private static LevelResult PlayLevel(HeadlessHost host, int number, TextWriter output)
    {
        // A level starts on a fresh scene and ends on its end state; the match flow then reloads the scene.
        var logic = The.gameLogic ?? throw new InvalidOperationException("the game scene has no game logic");
        // Each reload brings a new player, so the bot is added again whenever it is missing.
        if (The.player != null && The.player.GetComponent<PlayerBot>() == null) The.player.gameObject.AddComponent<PlayerBot>();
        double start = Time.timeAsDouble;
        var level = logic.currentLevel;
        int stages = level?.stages.Length ?? 0;
        // The counter may already hold earlier throws, so the level's own are the difference: 40
        // before and 52 after gives 12.
        int throwsBefore = The.missionController?.throwsDone ?? 0;
        // The step cap is practically unlimited; the time limit ends a stuck level, after about
        // 36000 steps of 1/60 s.
        bool ended = host.StepUntil(() => logic.CurrentGameState is GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver
            || Time.timeAsDouble - start > LEVEL_TIME_LIMIT, int.MaxValue);
        // The wait also succeeds when the time limit passes, so the state has to confirm the win.
        bool won = ended && logic.CurrentGameState == GameLogic.GameState.LevelComplete;
        if (logic.CurrentGameState == GameLogic.GameState.Gameplay) output.WriteLine("  undecided: " + Situation());
        int throws = (The.missionController?.throwsDone ?? 0) - throwsBefore;
        float seconds = (float)(Time.timeAsDouble - start);
        // Wait for the reload into the next attempt.
        if (!host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 60 * 30))
        {
            // Reached after 1800 steps, 30 s of game time, without a new game logic, as can happen
            // when a level was never decided; the forced restart then gets 300 more steps.
            logic.RestartScene(false, true);
            if (!host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 60 * 5))
                throw new InvalidOperationException("the scene did not reload after the level");
        }
        // Gives the new scene one frame before the next level reads it, as Run does after the
        // first load.
        host.Step();
        return new LevelResult(number, won, stages, throws, seconds);
    }

    /// <summary>Where the disc and the pawns are, for a level that never ended.</summary>
    private static string Situation()
    {
        var puck = The.puck;
        var player = The.player;
        string disc = puck == null ? "no disc" : $"disc at {puck.transform.position} v {puck.body?.velocity} team {puck.team} held {puck.cought} visible {puck.visible} owner {puck.puckOwner?.name}";
        string pawn = player == null ? "no player" : $"player {player.state} at {player.transform.position}";
        string opponents = string.Join("; ", The.opponents.Select(o => $"{o.state} alive {o.alive} at {o.transform.position}"));
        return $"{disc}; {pawn}; opponents: {opponents}; stage switching {The.world?.stageAppearCoroutine != null}";
    }

    private static void Summary(List<LevelResult> results, Stopwatch wall, TextWriter output)
    {
        int won = results.Count(r => r.won);
        float game = results.Sum(r => r.seconds);
        double real = wall.Elapsed.TotalSeconds;
        // Without results the rate is 0 instead of a division by zero; 3 wins in 4 levels give 75.
        // Undecided levels count among the lost.
        double rate = results.Count == 0 ? 0 : 100.0 * won / results.Count;
        output.WriteLine($"summary: {won} won, {results.Count - won} lost, win rate {rate:F0}%, {game:F0} s of game time in {real:F1} s ({(real > 0 ? game / real : 0):F1}x real time)");
    }
}
