using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Match;

namespace Kalder.Meta;

/// <summary>
/// Counts the player's records from the match's events (<see cref="MatchEvents"/>) for as long as this scene lives,
/// adds the time spent in play, and writes the records at the safe points: the end of a level, the scene's end and
/// the game's quitting.
/// </summary>
public sealed class RecordsKeeper : Behaviour
{
    private readonly Subscriptions followed = new();
    /// <summary>The player's throw in flight has broken no block yet (a throw is a hit once).</summary>
    private bool throwOpen;
    /// <summary>This attempt's level was counted lost at its game over.</summary>
    private bool countedLost;

    private static PlayerRecords Records => PlayerRecords.Current;

    /// <summary>Only the keeper of the game's current scene counts: the records are the game's, not the scene's.</summary>
    private bool counting => The.gameLogic is { } logic && logic.gameObject == gameObject;

    protected override void Awake()
    {
        var events = GameContext.Current.matchEvents;
        bool ByPlayer(Pawn? p) => p != null && p == The.player;
        void Follow<T>(Action<T> count) where T : struct => followed.Add(events.On<T>(e => { if (counting) count(e); }));
        Follow<DiscThrown>(e =>
        {
            if (e.disc.team != TeamType.Player) return;
            Records.CountThrow();
            throwOpen = true;
        });
        Follow<BlockBroken>(_ =>
        {
            Records.CountBlock();
            if (!throwOpen) return;
            throwOpen = false;
            Records.CountHit();
        });
        Follow<DiscCaught>(e => { if (!e.forced && ByPlayer(e.pawn)) Records.CountCatch(); });
        Follow<ComboGrown>(e => Records.CountCombo(e.streak));
        Follow<PowerupPicked>(e => { if (ByPlayer(e.activatedBy)) Records.CountPowerup(PlayerRecords.KindOf(e.powerup)); });
        Follow<LevelWon>(_ =>
        {
            var records = Records;
            if (countedLost) records.LostBecameWon(Environment);
            else records.CountWon(Environment);
            countedLost = false;
            records.CountLevelReached(Var.saveData.levelPack.overallLevel + 1);
            Write();
        });
        Follow<LevelLost>(_ =>
        {
            Records.CountLost(Environment);
            countedLost = true;
            Write();
        });
    }

    private static World.EnvironmentType Environment
    {
        get
        {
            var type = (World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment;
            return Enum.IsDefined(type) ? type : World.EnvironmentType.Basic;
        }
    }

    protected override void Update()
    {
        if (!counting || The.gameLogic is not { CurrentGameState: GameLogic.GameState.Gameplay, paused: false } || Time.timeScale <= 0f) return;
        Records.AddPlayTime(Time.unscaledDeltaTime);
    }

    /// <summary>Writes the records when they changed since the last write.</summary>
    public static void Write()
    {
        var game = GameContext.Current;
        if (game.records is { } records) RecordsFile.TryWrite(RecordsFile.PathIn(game.dataPath), records);
    }

    protected override void OnApplicationQuit() => Write();

    protected override void OnDestroy()
    {
        followed.Dispose();
        Write();
    }
}
