using Kalder.Core;
using Kalder.Match;

namespace Kalder.Missions;

/// <summary>The things that happen in a match that missions count, from the match's events (<see cref="MatchEvents"/>).</summary>
public enum MissionEvent
{
    /// <summary>The player's team threw the disc.</summary>
    Throw,
    /// <summary>The player's disc hit a non-neutral block.</summary>
    BlockDestroyed,
    /// <summary>A block hit paid field coins; the amount is the coins.</summary>
    CoinsEarned,
    /// <summary>A bomb went off for the player's pawn.</summary>
    BombHit,
    /// <summary>The player's charged disc knocked out an opponent.</summary>
    OpponentKnockedOut,
    /// <summary>That opponent was a boss (reported as well as <see cref="OpponentKnockedOut"/>).</summary>
    BossKnockedOut,
    /// <summary>The player's disc became the charged disc, whatever its powershot.</summary>
    PowershotAcquired,
    /// <summary>An opponent caught the disc.</summary>
    EnemyTouchedPuck,
    /// <summary>A lucky box's reward was collected.</summary>
    LuckyBoxOpened,
    /// <summary>A stage's opponent formation was set up; the amount is its opponent count.</summary>
    StageOpponents,
    /// <summary>The level was won.</summary>
    GameWon,
    /// <summary>The level was won with every one of the player's blocks intact.</summary>
    FlawlessVictory,
    /// <summary>The player's blocks left when the level was won; the amount is the count.</summary>
    PlayerBlocksLeft,
    /// <summary>The player's disc fired a powerup.</summary>
    PowerupCollected,
    /// <summary>The disc went through a portal.</summary>
    PortalPassed,
}

/// <summary>
/// The counts of the match in this scene; every scene starts from zero. A new tracker reads what is here, so it
/// needs no change in the match code.
/// </summary>
public sealed class MissionCounts
{
    public bool gameWon;
    public bool flawlessVictory;
    public bool luckyBoxOpened;
    public bool enemyTouchedPuck;
    public int bombsHit;
    public int kickedOutOpponents;
    public int kickedOutBosses;
    public int blocksDestroyed;
    public int coinsEarned;
    public int timesMjolnirAcquired;
    public int throwsDone;
    /// <summary>-1 until the level is won.</summary>
    public int playerBlocksLeft = -1;
    public int powerupsCollected;
    public int portalsPassed;
    public List<int> opponentsInThisLevel = new();

    public void Add(MissionEvent e, int amount = 1)
    {
        switch (e)
        {
            case MissionEvent.Throw: throwsDone += amount; break;
            case MissionEvent.BlockDestroyed: blocksDestroyed += amount; break;
            case MissionEvent.CoinsEarned: coinsEarned += amount; break;
            case MissionEvent.BombHit: bombsHit += amount; break;
            case MissionEvent.OpponentKnockedOut: kickedOutOpponents += amount; break;
            case MissionEvent.BossKnockedOut: kickedOutBosses += amount; break;
            case MissionEvent.PowershotAcquired: timesMjolnirAcquired += amount; break;
            case MissionEvent.EnemyTouchedPuck: enemyTouchedPuck = true; break;
            case MissionEvent.LuckyBoxOpened: luckyBoxOpened = true; break;
            case MissionEvent.StageOpponents: opponentsInThisLevel.Add(amount); break;
            case MissionEvent.GameWon: gameWon = true; break;
            case MissionEvent.FlawlessVictory: flawlessVictory = true; break;
            case MissionEvent.PlayerBlocksLeft: playerBlocksLeft = amount; break;
            case MissionEvent.PowerupCollected: powerupsCollected += amount; break;
            case MissionEvent.PortalPassed: portalsPassed += amount; break;
            default: throw new ArgumentOutOfRangeException(nameof(e), e, null);
        }
    }
}

public partial class MissionController
{
    /// <summary>This scene's match counts.</summary>
    public MissionCounts counts = new();

    private readonly Subscriptions followed = new();

    /// <summary>Counts what the match publishes, for as long as this controller lives.</summary>
    private void FollowMatch(MatchEvents events)
    {
        bool ByPlayer(Pawn? p) => p != null && p == services.player;
        followed.Add(events.On<DiscThrown>(e => { if (e.disc.team == TeamType.Player) counts.Add(MissionEvent.Throw); }));
        followed.Add(events.On<BlockBroken>(_ => counts.Add(MissionEvent.BlockDestroyed)));
        followed.Add(events.On<CoinsEarned>(e => counts.Add(MissionEvent.CoinsEarned, e.amount)));
        followed.Add(events.On<DiscCaught>(e => { if (e.pawn.team == TeamType.Opponent) counts.Add(MissionEvent.EnemyTouchedPuck); }));
        followed.Add(events.On<PowershotCharged>(_ => counts.Add(MissionEvent.PowershotAcquired)));
        followed.Add(events.On<OpponentKnockedOut>(e =>
        {
            counts.Add(MissionEvent.OpponentKnockedOut);
            if (e.opponent.isBoss) counts.Add(MissionEvent.BossKnockedOut);
        }));
        followed.Add(events.On<BombWentOff>(e => { if (ByPlayer(e.activatedBy)) counts.Add(MissionEvent.BombHit); }));
        followed.Add(events.On<PowerupPicked>(e => { if (ByPlayer(e.activatedBy)) counts.Add(MissionEvent.PowerupCollected); }));
        followed.Add(events.On<PortalPassed>(_ => counts.Add(MissionEvent.PortalPassed)));
        followed.Add(events.On<StageStarted>(e => counts.Add(MissionEvent.StageOpponents, e.opponents)));
        followed.Add(events.On<LevelWon>(_ => counts.Add(MissionEvent.GameWon)));
        followed.Add(events.On<WinCounted>(e =>
        {
            if (e.flawless) counts.Add(MissionEvent.FlawlessVictory);
            counts.Add(MissionEvent.PlayerBlocksLeft, e.playerBlocksLeft);
        }));
        followed.Add(events.On<LuckyBoxOpened>(_ => counts.Add(MissionEvent.LuckyBoxOpened)));
    }

    /// <summary>Counts for this scene's controller directly (tests; the match publishes its events instead).</summary>
    public void Report(MissionEvent e, int amount = 1) => counts.Add(e, amount);

    /// <summary>The counts the trackers read: this scene's, or none.</summary>

    // The counters by their own names, for the code and tests that read them.
    public bool gameWon => counts.gameWon;
    public bool flawlessVictory => counts.flawlessVictory;
    public bool luckyBoxOpened => counts.luckyBoxOpened;
    public bool enemyTouchedPuck => counts.enemyTouchedPuck;
    public int bombsHit => counts.bombsHit;
    public int throwsDone => counts.throwsDone;
    public int blocksDestroyed => counts.blocksDestroyed;
    public int coinsEarned => counts.coinsEarned;
    public int timesMjolnirAcquired => counts.timesMjolnirAcquired;
    public int kickedOutOpponents => counts.kickedOutOpponents;
    public int kickedOutBosses => counts.kickedOutBosses;
    public List<int> opponentsInThisLevel => counts.opponentsInThisLevel;
}
