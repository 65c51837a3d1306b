using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Levels;

/// <summary>
/// The shipped levels played as a new player plays them, headless on the real scene with a stepped clock:
/// straight throws from where the pawn stands, along a small fan of angles, and whole levels with a player
/// who throws along that fan and walks towards the disc to catch it. The player's side is driven directly
/// (throws and pawn position), not through the pointer.
/// </summary>
internal sealed class NewPlayer : IDisposable
{
    /// <summary>The throw directions a new player uses: straight ahead and a little to either side.</summary>
    public static readonly float[] FAN = { -12f, -6f, 0f, 6f, 12f };

    /// <summary>How fast a new player's pawn follows the disc, in units a second.</summary>
    public const float WALK_SPEED = 3f;

    public readonly WorldScene scene;
    public readonly int level;

    /// <summary>The shipped level numbered <paramref name="level"/> (1 is the first tutorial), as a player who won every level before it at the first try meets it.</summary>
    /// <remarks>Help bombs are off unless <paramref name="helpBombs"/> is set, which leaves them as shipped.</remarks>
    public NewPlayer(int level, int seed, Action<PelloraGameConfig>? tune = null, bool helpBombs = false)
    {
        this.level = level;
        scene = new WorldScene(null, c =>
        {
            if (!helpBombs) c.missesBeforeBombDrop = 0;
            tune?.Invoke(c);
        });
        Rand.Seed(seed);
        var save = Var.saveData;
        int tutorials = Var.catalogue.firstLevels.Count;
        var pack = new Var.LevelPack();
        pack.overallLevel = level - 1;
        pack.allTutorialsFinished = level > tutorials;
        pack.tutorialLevel = Math.Min(level - 1, tutorials);
        pack.basicLevel = Math.Max(0, level - 1 - tutorials);
        save.levelPack = pack;
        save.currentMaxMovementSpeed = Math.Clamp(30f + 5f * pack.basicLevel, 30f, 100f);
        Rand.Seed(seed);
        scene.Load();
        scene.StartMatch();
        scene.FinishStageEntrance();
    }

    public void Dispose() => scene.Dispose();

    private static GameLogic.GameState State => The.gameLogic!.CurrentGameState;

    /// <summary>The outcome of one straight throw.</summary>
    public enum Outcome { Hit, Caught, Neither }

    /// <summary>
    /// Throws once along <paramref name="yaw"/> from the pawn's start, after holding the disc for a moment as a
    /// player does, and tells whether the disc hit an opponents' block before an opponent caught it.
    /// </summary>
    public Outcome StraightThrow(float yaw)
    {
        var host = scene.host;
        ResetForThrow();
        host.StepSeconds(Rand.Range(0.5f, 1.5f));
        var puck = The.puck!;
        bool hit = false;
        void OnHit() { if (puck.team == TeamType.Player) hit = true; }
        puck.blockHit += OnHit;
        try
        {
            The.player!.ThrowPuck(yaw);
            bool caught = host.StepUntil(() => hit || (puck.cought && puck.puckOwner is Opponent) || State != GameLogic.GameState.Gameplay, 180);
            return hit ? Outcome.Hit : caught && State == GameLogic.GameState.Gameplay ? Outcome.Caught : Outcome.Neither;
        }
        finally
        {
            puck.blockHit -= OnHit;
        }
    }

    /// <summary>Gives the disc back to the pawn at its start; a thinned or decided formation is built afresh.</summary>
    private void ResetForThrow()
    {
        var formation = The.world!.currentOpponentFormation?.blockFormation;
        if (State != GameLogic.GameState.Gameplay || formation == null || formation.leftOverBlocks.Count < formation.allBlocks.Count)
        {
            scene.Load();
            scene.StartMatch();
            scene.FinishStageEntrance();
        }
        foreach (var o in The.opponents.ToArray())
        {
            o.StopAllCoroutines();
            if (o.state == Pawn.PawnState.HoldingPuck) o.SetState(Pawn.PawnState.Running);
        }
        var player = The.player!;
        var puck = The.puck!;
        if (player.state != Pawn.PawnState.HoldingPuck)
        {
            puck.caught = false;
            player.CatchPuck(puck, true);
        }
        MovePawn(player, player.origPosition);
        scene.host.StepUntil(() => !puck.transitioning, 120);
    }

    /// <summary>
    /// Straight throws along every angle of <paramref name="fan"/> in turn, <paramref name="throws"/> in each of
    /// <paramref name="seeds"/> seeded plays (each with its own opponents' speeds): the share that hit a block
    /// and the share an opponent caught.
    /// </summary>
    public static (float hit, float caught) StraightThrowRates(int level, int seeds, int throws, float[] fan, Action<PelloraGameConfig>? tune = null)
    {
        int hits = 0, catches = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            using var player = new NewPlayer(level, seed, tune);
            for (int i = 0; i < throws; i++)
            {
                switch (player.StraightThrow(fan[i % fan.Length]))
                {
                    case Outcome.Hit: hits++; break;
                    case Outcome.Caught: catches++; break;
                }
            }
        }
        float all = seeds * throws;
        return (hits / all, catches / all);
    }

    /// <summary>
    /// Plays the whole level: holds the disc a moment, throws along a random angle of the fan, and walks
    /// towards where the disc is about to be while it is in play. True when the level is won within
    /// <paramref name="seconds"/> of game time; <see cref="throwsMade"/> and <see cref="secondsPlayed"/> tell how it went.
    /// </summary>
    public bool PlayLevel(float seconds = 240f)
    {
        float start = Time.time;
        try { return Play(seconds); }
        finally { secondsPlayed = Time.time - start; }
    }

    public int throwsMade { get; private set; }
    public float secondsPlayed { get; private set; }

    private bool Play(float seconds)
    {
        var host = scene.host;
        var player = The.player!;
        var puck = The.puck!;
        float holdUntil = -1f;
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            var state = State;
            if (state == GameLogic.GameState.LevelComplete) return true;
            if (state == GameLogic.GameState.GameOver) return false;
            if (state == GameLogic.GameState.Gameplay && player.alive && The.world!.stageAppearCoroutine == null)
            {
                if (player.state == Pawn.PawnState.HoldingPuck && !puck.transitioning)
                {
                    if (holdUntil < 0f) holdUntil = Time.time + Rand.Range(0.5f, 1.5f);
                    if (Time.time >= holdUntil)
                    {
                        player.ThrowPuck(FAN[Rand.Range(0, FAN.Length)]);
                        throwsMade++;
                        holdUntil = -1f;
                    }
                }
                else if (player.state == Pawn.PawnState.Running)
                {
                    Follow(player, puck);
                }
            }
            host.Step();
        }
        return false;
    }

    /// <summary>Walks along the pawn's line towards where the disc will cross it.</summary>
    private static void Follow(Player player, Puck puck)
    {
        var p = player.transform.position;
        var disc = puck.transform.position;
        var v = puck.body?.velocity ?? Vector3.Zero;
        float x = disc.X;
        if (v.Z < -0.5f && disc.Z > p.Z) x = disc.X + v.X * (p.Z - disc.Z) / v.Z;
        float halfWidth = 0.5f * (The.world?.currentArena?.areaSize.X ?? 5.5f);
        x = Math.Clamp(x, -halfWidth, halfWidth);
        float step = WALK_SPEED * Time.deltaTime;
        var target = new Vector3(p.X + Math.Clamp(x - p.X, -step, step), p.Y, p.Z);
        MovePawn(player, target);
    }

    private static void MovePawn(Player player, Vector3 to)
    {
        if (The.world?.currentArena is { } arena) to = arena.GetPositionForPlayer(to);
        player.velocity = Vector3.Zero;
        if (player.body != null) player.body.position = to;
        else player.transform.position = to;
    }

    /// <summary>The share of <paramref name="tries"/> seeded plays of the level that were won, and the mean throws and game seconds of a won play.</summary>
    public static (float won, float throws, float seconds) WinRate(int level, int tries, int firstSeed = 1, bool helpBombs = false)
    {
        int won = 0, throws = 0;
        float seconds = 0f;
        for (int seed = firstSeed; seed < firstSeed + tries; seed++)
        {
            using var player = new NewPlayer(level, seed, helpBombs: helpBombs);
            if (!player.PlayLevel()) continue;
            won++;
            throws += player.throwsMade;
            seconds += player.secondsPlayed;
        }
        return (won / (float)tries, won > 0 ? throws / (float)won : 0f, won > 0 ? seconds / won : 0f);
    }
}
