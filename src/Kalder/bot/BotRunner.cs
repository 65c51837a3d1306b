using System.Diagnostics;
using Kalder.App;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Sound;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Replays;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Bot;

/// <summary>Lets the bot play levels of the real game headless and reports each level and a summary.</summary>
public static class BotRunner
{
    public const float FRAME_TIME = 1f / 60f;
    /// <summary>A level that is not decided after this much game time counts as lost.</summary>
    public const float LEVEL_TIME_LIMIT = 600f;

    /// <summary>One level: <paramref name="escapes"/> counts discs seen outside the walls, <paramref name="sentBack"/>
    /// discs the walls' last net had to put back; both stay 0 in a sound build.</summary>
    public sealed record LevelResult(int level, bool won, int stages, int throws, float seconds, int escapes, int sentBack, bool decided, string content);

    /// <summary>The run's exit code (0 finished, 1 something threw) and its levels.</summary>
    public sealed record Report(int exitCode, IReadOnlyList<LevelResult> levels);

    /// <summary>How a run plays.</summary>
    public sealed record Options
    {
        public PlayerBot.Mode mode { get; init; } = PlayerBot.Mode.Aim;
        /// <summary>Frame lengths in seconds, drawn evenly from this range each frame; equal ends give a fixed frame.</summary>
        public float minFrameTime { get; init; } = FRAME_TIME;
        public float maxFrameTime { get; init; } = FRAME_TIME;
        /// <summary>With varying frames, the share of frames that hitch: longer than the range, up to the engine's longest frame.</summary>
        public float hitchChance { get; init; }
        /// <summary>Each level plays the next level of the catalogue in the next environment, instead of the player's progress.</summary>
        public bool cycleContent { get; init; }
        /// <summary>When positive, a stage still running after this many of the player's throws is cleared, so every stage is reached.</summary>
        public int throwsPerStage { get; init; }
        /// <summary>The bots buy in the shop and on the arena screens; off, the run's coins are what its levels and claims bring.</summary>
        public bool buys { get; init; } = true;
        /// <summary>The sound output; by default none (the run is silent). A <see cref="SoftwareMixer"/> renders the run's mix.</summary>
        public IAudioDevice? audio { get; init; }

        /// <summary>The careless player of the escape soak: random throws, varying frames, every formation and environment.</summary>
        public static Options Soak => new()
        {
            mode = PlayerBot.Mode.Random, minFrameTime = 0.004f, maxFrameTime = 0.05f, hitchChance = 0.03f, cycleContent = true, throwsPerStage = 12,
        };
    }

    /// <summary>Plays the levels; 0 when the run finished, 1 when something threw.</summary>
    public static int Run(int levels, int seed, TextWriter output) => Play(levels, seed, output, new Options()).exitCode;

    /// <inheritdoc cref="Run(int, int, TextWriter)"/>
    public static int Run(int levels, int seed, TextWriter output, Options options) => Play(levels, seed, output, options).exitCode;

    /// <summary>Plays the levels in this thread's game.</summary>
    public static Report Play(int levels, int seed, TextWriter output, Options options)
    {
        using var game = new KalderApp(GameContext.Current);
        return Play(game, levels, seed, output, options);
    }

    /// <summary>Plays the levels in <paramref name="game"/> with bots of the run's own; its tallies are reported from the run's start.</summary>
    public static Report Play(KalderApp game, int levels, int seed, TextWriter output, Options options)
    {
        var wall = Stopwatch.StartNew();
        GcTally? gc = null;
        var results = new List<LevelResult>();
        var missions = new MissionTally();
        game.WithGameScene();
        var context = game.context;
        var run = new BotRun(options.mode, options.buys);
        var before = new Tallies(context.match);
        var previousRun = context.bot;
        HeadlessHost? hostOfRun = null;
        try
        {
            Rand.Seed(seed);
            context.bot = run;
            var host = hostOfRun = game.Headless(FRAME_TIME, options.audio);
            gc = GcTally.Start();
            if (options.audio != null) AudioSystem.Initialize();
            if (options.maxFrameTime > options.minFrameTime)
            {
                // Its own generator, so the frame lengths do not shift the game's random numbers.
                var frames = new Random(seed);
                host.nextFrameTime = () => frames.NextDouble() < options.hitchChance
                    ? options.maxFrameTime + (Time.maximumDeltaTime - options.maxFrameTime) * (float)frames.NextDouble()
                    : options.minFrameTime + (options.maxFrameTime - options.minFrameTime) * (float)frames.NextDouble();
            }
            else host.frameTime = options.minFrameTime;
            if (options.cycleContent) ChooseContent(context, 0);
            // the advertisement stand-in runs as in the window, so the bot watches ads where a player would
            SdkPump.Ensure();
            host.core.LoadSceneNow(GameLogic.GAME_SCENE);
            host.Step();
            missions.Start();
            while (results.Count < levels)
            {
                // the last level's end screen: the bot watches its match again once, as a player might
                if (results.Count == levels - 1) BotScreenPresser.WatchAgainOnce();
                var result = PlayLevel(context, run, host, results.Count + 1, options, output);
                results.Add(result);
                missions.AfterLevel();
                output.WriteLine($"level {result.level,3}: {(result.won ? "won " : "lost")}  stages {result.stages}  throws {result.throws,3}  {result.seconds,6:F1} s"
                    + (options.cycleContent ? "  " + result.content : "")
                    + (result.escapes > 0 ? $"  DISC LEFT THE ARENA x{result.escapes}" : "")
                    + (result.sentBack > 0 ? $"  disc sent back from a wall x{result.sentBack}" : ""));
            }
        }
        catch (Exception e)
        {
            output.WriteLine("bot run failed: " + e);
            missions.Summary(output);
            PowersSummary(before, context.match, output);
            Summary(run, before, context.match, results, wall, gc, output);
            return new Report(1, results);
        }
        finally
        {
            context.bot = previousRun;
            if (options.audio != null) AudioSystem.Shutdown();
        }
        LookAtRecords(hostOfRun, output);
        WatchedAgain(context, output);
        missions.Summary(output);
        PowersSummary(before, context.match, output);
        Summary(run, before, context.match, results, wall, gc, output);
        return new Report(0, results);
    }

    /// <summary>
    /// After the last level the bot looks through its records from the main menu that follows it and leaves them, as a
    /// player would; no match follows, so the levels play as they would without it. Another first screen (the daily
    /// calendar, a new arena) leaves the records unvisited rather than play that screen too.
    /// </summary>
    private static void LookAtRecords(HeadlessHost? host, TextWriter output)
    {
        bool onMenu() => MenuScreen.FindMenuScreen<MainMenu>() is { open: true } || MenuScreen.FindMenuScreen<FirstMainMenu>() is { open: true };
        if (host == null || The.gameLogic?.CurrentGameState != GameLogic.GameState.MainMenu || !host.StepUntil(onMenu, 60 * 5)) return;
        if (The.player == null) return;
        var bot = The.player.GetComponent<PlayerBot>() ?? The.player.gameObject.AddComponent<PlayerBot>();
        int before = BotScreenPresser.recordsVisits;
        BotScreenPresser.LookAtRecords();
        if (!host.StepUntil(() => BotScreenPresser.recordsVisits > before && !OptionsScreen.holdsInput && onMenu(), 60 * 60))
            output.WriteLine("  the records were not left within a minute");
        // the scene is left as the run found it: a main menu without the bot
        EngineObject.Destroy(bot);
        if (EngineObject.FindObjectOfType<BotScreenPresser>() is { } presser) EngineObject.Destroy(presser.gameObject);
        host.Step();
        BotScreenPresser.EndRun();
    }

    /// <summary>What the last level's "Watch again" played: the match's own result line when the replay held.</summary>
    private static void WatchedAgain(GameContext context, TextWriter output)
    {
        var replays = ReplayState.Of(context);
        if (replays.watched == 0) { output.WriteLine("watched again: no match"); return; }
        string played = replays.lastOutcome?.Line ?? "?";
        output.WriteLine(replays.lastWatched == played ? $"watched again: {played} (as played)" : $"watched again: {replays.lastWatched}; played: {played}");
    }

    /// <summary>Points the save record at the n-th level of the catalogue (tutorials first) and the n-th environment.</summary>
    private static void ChooseContent(GameContext context, int n)
    {
        int tutorials = context.catalogue.firstLevels.Count, regular = context.catalogue.basicLevels.Count;
        int count = Math.Max(1, tutorials + regular);
        int index = n % count;
        var save = context.saveData;
        var pack = save.levelPack;
        pack.allTutorialsFinished = index >= tutorials;
        pack.tutorialLevel = index < tutorials ? index : 0;
        pack.basicLevel = index < tutorials ? 0 : index - tutorials;
        save.levelPack = pack;
        // Shifted by one each round through the levels, so every level meets every environment.
        int environments = Enum.GetValues<World.EnvironmentType>().Length;
        save.environmentStatus.currentEnvironment = (n + n / count) % environments;
    }

    private static LevelResult PlayLevel(GameContext context, BotRun run, HeadlessHost host, int number, Options options, TextWriter output)
    {
        // A level starts on a fresh scene and ends on its end state; the match flow then reloads the scene.
        var logic = The.gameLogic ?? throw new InvalidOperationException("the game scene has no game logic");
        if (The.player != null && The.player.GetComponent<PlayerBot>() == null) The.player.gameObject.AddComponent<PlayerBot>();
        double start = Time.timeAsDouble;
        var level = logic.currentLevel;
        var environment = (World.EnvironmentType)context.saveData.environmentStatus.currentEnvironment;
        run.played[environment] = run.played.GetValueOrDefault(environment) + 1;
        int stages = level?.stages.Length ?? 0;
        string content = $"{level?.name ?? "?"} in {environment}";
        int throwsBefore = The.missionController?.throwsDone ?? 0;
        var watch = new ArenaWatch();
        int stageThrowsFrom = throwsBefore;
        OpponentFormation? stage = null;
        host.StepUntil(() =>
        {
            watch.Check(output);
            if (options.throwsPerStage > 0) SkipLongStage(options.throwsPerStage, ref stage, ref stageThrowsFrom);
            return logic.CurrentGameState is GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver
                || Time.timeAsDouble - start > LEVEL_TIME_LIMIT;
        }, int.MaxValue);
        bool decided = logic.CurrentGameState is GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver;
        bool won = logic.CurrentGameState == GameLogic.GameState.LevelComplete;
        if (logic.CurrentGameState == GameLogic.GameState.Gameplay) output.WriteLine($"  undecided in {environment}: " + Situation());
        int throws = (The.missionController?.throwsDone ?? 0) - throwsBefore;
        float seconds = (float)(Time.timeAsDouble - start);
        int sentBack = EngineObject.FindObjectsOfType<Puck>(true).Sum(p => p.returnedToArena);
        if (options.cycleContent) ChooseContent(context, number);
        // Wait for the reload into the next attempt.
        if (!host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 60 * 30))
        {
            logic.RestartScene(false, true);
            if (!host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 60 * 5))
                throw new InvalidOperationException("the scene did not reload after the level");
        }
        host.Step();
        return new LevelResult(number, won, stages, throws, seconds, watch.escapes, sentBack, decided, content);
    }

    /// <summary>Clears the opponents' blocks once the player has thrown enough in this stage.</summary>
    private static void SkipLongStage(int throwsPerStage, ref OpponentFormation? stage, ref int throwsFrom)
    {
        var world = The.world;
        int throwsDone = The.missionController?.throwsDone ?? 0;
        if (world == null || world.currentOpponentFormation != stage)
        {
            stage = world?.currentOpponentFormation;
            throwsFrom = throwsDone;
            return;
        }
        if (throwsDone - throwsFrom < throwsPerStage || world.stageAppearCoroutine != null) return;
        if (The.gameLogic?.CurrentGameState != GameLogic.GameState.Gameplay) return;
        throwsFrom = int.MaxValue / 2;
        stage?.blockFormation?.BreakAll();
    }

    /// <summary>Watches every disc, each frame, for leaving the arena through its walls.</summary>
    private sealed class ArenaWatch
    {
        public int escapes;
        private readonly HashSet<Puck> outside = new();

        public void Check(TextWriter output)
        {
            if (The.gameLogic?.CurrentGameState != GameLogic.GameState.Gameplay) return;
            // the discs in play by the world's own lists: a scan of every object each frame cost the bot a fifth of its speed
            if (The.puck != null) Check(The.puck, output);
            var extra = The.world?.additionalPucks;
            if (extra == null) return;
            for (int i = 0; i < extra.Count; i++)
                if (extra[i] != null) Check(extra[i], output);
        }

        private void Check(Puck puck, TextWriter output)
        {
            if (!puck.visible) return;
            var p = puck.transform.position;
            bool isOutside = MathF.Abs(p.X) > ArenaTemplates.HALF_WIDTH + ArenaTemplates.WALL_THICKNESS
                || MathF.Abs(p.Z) > ArenaTemplates.HALF_DEPTH + ArenaTemplates.WALL_THICKNESS;
            if (isOutside && outside.Add(puck))
            {
                escapes++;
                output.WriteLine($"  disc out of the arena at {p} (velocity {puck.body?.velocity}, team {puck.team}, held {puck.cought}, gliding {puck.transitioning}, ghost {puck.ghostDisc})");
            }
            else if (!isOutside) outside.Remove(puck);
        }
    }

    /// <summary>The missions completed in the run, by difficulty, and the big rewards collected.</summary>
    private sealed class MissionTally
    {
        private readonly Dictionary<Mission.MissionDifficulty, int> before = new();
        private DateTime lastTaken;
        private int bigRewards;

        public void Start()
        {
            var info = Var.saveData.missionInfo;
            foreach (var d in Enum.GetValues<Mission.MissionDifficulty>()) before[d] = info.completedMissions.GetValueOrDefault(d);
            lastTaken = info.bigRewardTakenOn;
        }

        public void AfterLevel()
        {
            var taken = Var.saveData.missionInfo.bigRewardTakenOn;
            if (taken != lastTaken) bigRewards++;
            lastTaken = taken;
        }

        public void Summary(TextWriter output)
        {
            var info = Var.saveData.missionInfo;
            string Count(Mission.MissionDifficulty d) => $"{info.completedMissions.GetValueOrDefault(d) - before.GetValueOrDefault(d)} {d.ToString().ToLowerInvariant()}";
            output.WriteLine($"missions: {Count(Mission.MissionDifficulty.Easy)}, {Count(Mission.MissionDifficulty.Medium)}, {Count(Mission.MissionDifficulty.Hard)} completed; {bigRewards} big {(bigRewards == 1 ? "reward" : "rewards")} collected");
        }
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

    /// <summary>The game's tallies when a run starts: the run reports what it added to them.</summary>
    private sealed class Tallies(MatchState match)
    {
        public readonly int bombs = match.bombExplosions, passes = match.portalPasses;
        public readonly Dictionary<string, int> picked = new(match.powerupsPicked), fired = new(match.powershotsFired), spawned = new(match.powershotsSpawned);
    }

    /// <summary>The pick-ups fired and the powershot objects made during the run, by kind.</summary>
    private static void PowersSummary(Tallies before, MatchState match, TextWriter output)
    {
        static string Count(Dictionary<string, int> counts, Dictionary<string, int> before) => string.Join(", ", counts
            .Select(kv => (kv.Key, n: kv.Value - before.GetValueOrDefault(kv.Key))).Where(c => c.n > 0)
            .OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} {c.n}"));
        output.WriteLine($"powerups: {Count(match.powerupsPicked, before.picked)}; powershots: {Count(match.powershotsFired, before.fired)} (objects made: {Count(match.powershotsSpawned, before.spawned)})");
    }

    private static void Summary(BotRun run, Tallies before, MatchState match, List<LevelResult> results, Stopwatch wall, GcTally? gc, TextWriter output)
    {
        var visits = run.visits;
        output.WriteLine($"arenas: {visits.arenaSteps} steps bought; environments played: " + string.Join(", ", run.played.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))
            + $"; built {string.Join(", ", Enum.GetValues<World.EnvironmentType>().Select(t => $"{t} {Var.saveData.environmentStatus.environmentLevels?.GetValueOrDefault(t) ?? 0}"))}");
        output.WriteLine($"shop: {visits.purchases} purchases ({visits.purchasesByTab}), {visits.claims} daily claims");
        output.WriteLine($"ads: {Pellora.adNetwork.rewardedWatched} rewarded watched, {Pellora.adNetwork.interstitialsShown} interstitials");
        output.WriteLine($"discs: {results.Sum(r => r.throws)} throws by the player, {results.Sum(r => r.escapes)} times a disc left the arena, {results.Sum(r => r.sentBack)} sent back from a wall");
        output.WriteLine($"hazards: {match.bombExplosions - before.bombs} bombs exploded, {match.portalPasses - before.passes} portal passes");
        var r = PlayerRecords.Current;
        output.WriteLine($"records: {r.throws} throws, {r.hits} hits ({RecordsScreen.Percent(r.accuracy)}), {r.blocksBroken} blocks, {r.catches} catches, best combo {r.bestCombo}, "
            + $"best level {r.bestLevel}, {r.levelsWon.Values.Sum()} won, {r.levelsLost.Values.Sum()} lost, {r.powerupsUsed.Values.Sum()} powerups, "
            + $"{RecordsScreen.HoursAndMinutes(r.secondsPlayed)} played; looked at {BotScreenPresser.recordsVisits} {(BotScreenPresser.recordsVisits == 1 ? "time" : "times")}");
        int won = results.Count(r => r.won);
        float game = results.Sum(r => r.seconds);
        double real = wall.Elapsed.TotalSeconds;
        double rate = results.Count == 0 ? 0 : 100.0 * won / results.Count;
        output.WriteLine($"summary: {won} won, {results.Count - won} lost, win rate {rate:F0}%, {game:F0} s of game time in {real:F1} s ({(real > 0 ? game / real : 0):F1}x real time){(gc is { } tally ? "; " + tally : "")}");
    }

    /// <summary>Garbage collections since the run started, and per 10,000 frames (of this thread's game).</summary>
    private readonly record struct GcTally(int gen0, int gen1, int gen2, long frame)
    {
        public static GcTally Start() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), Time.frameCount);

        public override string ToString()
        {
            long frames = Time.frameCount - frame;
            int g0 = GC.CollectionCount(0) - gen0;
            return $"collections gen0 {g0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2} in {frames} frames "
                + $"({(frames > 0 ? g0 * 10000.0 / frames : 0):F2} gen0 per 10k frames)";
        }
    }
}
