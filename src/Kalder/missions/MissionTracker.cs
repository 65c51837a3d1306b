/*
 * Turns the counts of a finished match into progress on a mission. Each concrete tracker only
 * answers how much one match adds, either a raw count or 1 or 0 for a condition; the abstract base
 * adds that to the running amount, caps it and reports it as a fraction. KINDS makes a new tracker
 * from a class name. LoadProgress has to come before TrackProgress, because it overwrites the
 * amount and clears the tracked flag that otherwise stops further adding.
 */
using System.Collections.Frozen;
using System.Globalization;
using Kalder.Content;
using Kalder.Sdk;

namespace Kalder.Missions;

/// <summary>
/// What a mission counts and when it is done. At the end of a match <see cref="TrackProgress"/> turns the match's
/// counts into progress.
///
/// Rules:
/// - A match counts at most once: the first call that finds something to add marks the tracker tracked; a call
///   that adds nothing leaves it open, so a later call in the same scene may still add.
/// - A count is added whole (30 blocks add 30 even when 10 were missing); progress is then capped at
///   <see cref="requiredAmount"/>.
/// - The description is the text under the tracker's class name, with <see cref="DescriptionArguments"/> in order.
/// </summary>
public abstract class MissionTracker
{
    [TuningRange(0, 100000)] public int coinReward = 200;
    [TuningRange(1, 100000)] public int requiredAmount = 1;
    /// <summary>
    /// Can exceed requiredAmount after LoadProgress, which stores its argument unchecked; the cap
    /// is applied only in TrackProgress.
    /// </summary>
    public int completedAmount;
    public bool tracked;

    /// <summary>What the finished match adds.</summary>
    public abstract int TrackCompletedAmount(MissionCounts match);

    /// <summary>The values the description shows; most trackers show the required amount.</summary>
    protected virtual int[] DescriptionArguments => new[] { requiredAmount };

    /// <summary>
    /// The runtime class name is the text key, so renaming a tracker class changes the text it
    /// looks up as well as its key in KINDS.
    /// </summary>
    public virtual string GetLocalizedMissionDescription()
    {
        var args = DescriptionArguments.Select(a => a.ToString(CultureInfo.InvariantCulture)).ToArray();
        // Positions past the end give null, so trackers may supply fewer than five arguments; a
        // sixth would never reach the text.
        string? At(int i) => i < args.Length ? args[i] : null;
        return PelloraLocalizedText.GetLocalizedValue(GetType().Name, At(0), At(1), At(2), At(3), At(4));
    }

    /// <summary>
    /// Clearing the flag lets the next match count, even after SetDontTrack.
    /// </summary>
    public void LoadProgress(int amount)
    {
        completedAmount = amount;
        tracked = false;
    }

    /// <summary>
    /// With 50 required and 30 loaded, a match worth 30 gives 60, capped to 50, and a fraction of
    /// 1. A second call skips the adding and returns the same progress.
    /// </summary>
    public Mission.Progress TrackProgress(MissionCounts match)
    {
        if (!tracked)
        {
            int added = TrackCompletedAmount(match);
            if (added != 0)
            {
                tracked = true;
                completedAmount += added;
            }
        }
        // Runs even when nothing was added, so a loaded amount above the requirement is also cut
        // down.
        completedAmount = Math.Min(completedAmount, requiredAmount);
        return GetProgress();
    }

    /// <summary>
    /// TrackProgress then skips the match but still caps and returns the current progress.
    /// </summary>
    public void SetDontTrack() => tracked = true;
    /// <summary>
    /// Leaves the tracked flag alone, so a match already counted is not added again after the
    /// reset.
    /// </summary>
    public void ResetProgress() => completedAmount = 0;

    /// <summary>
    /// The cast avoids integer division: 15 of 30 gives 0.5, not 0. A requirement of zero or less
    /// reports 1 instead of dividing by it.
    /// </summary>
    public Mission.Progress GetProgress() =>
        new(requiredAmount > 0 ? (float)completedAmount / requiredAmount : 1f, completedAmount, requiredAmount);

    protected static int If(bool condition) => condition ? 1 : 0;

    /// <summary>Every tracker kind by its class name, the name the catalogue file uses.</summary>
    public static readonly FrozenDictionary<string, Func<MissionTracker>> KINDS = new Dictionary<string, Func<MissionTracker>>
    {
        [nameof(CompleteXLevelsTracker)] = () => new CompleteXLevelsTracker(),
        [nameof(DestroyXBlocksTracker)] = () => new DestroyXBlocksTracker(),
        [nameof(EarnXCoinsFromOneGameTracker)] = () => new EarnXCoinsFromOneGameTracker(),
        [nameof(EarnXCoinsTracker)] = () => new EarnXCoinsTracker(),
        [nameof(GetMjolnirXTimesInOneGameTracker)] = () => new GetMjolnirXTimesInOneGameTracker(),
        [nameof(GetMjolnirXTimesTracker)] = () => new GetMjolnirXTimesTracker(),
        [nameof(GetXFlawlessVictoriesTracker)] = () => new GetXFlawlessVictoriesTracker(),
        [nameof(HitXBombsInYGamesTracker)] = () => new HitXBombsInYGamesTracker(),
        [nameof(HitXBombsTracker)] = () => new HitXBombsTracker(),
        [nameof(KickOutXBossesInOneGameTracker)] = () => new KickOutXBossesInOneGameTracker(),
        [nameof(KickOutXBossesTracker)] = () => new KickOutXBossesTracker(),
        [nameof(KickOutXOpponentsTracker)] = () => new KickOutXOpponentsTracker(),
        [nameof(OpenXLuckyBoxesTracker)] = () => new OpenXLuckyBoxesTracker(),
        [nameof(WinAGameAgainstXOpponentsTracker)] = () => new WinAGameAgainstXOpponentsTracker(),
        [nameof(WinAGameWithNoMoreThanXThrowsTracker)] = () => new WinAGameWithNoMoreThanXThrowsTracker(),
        [nameof(WinAGameWithXBlocksLeftTracker)] = () => new WinAGameWithXBlocksLeftTracker(),
        [nameof(WinXGamesWithOneBlockTracker)] = () => new WinXGamesWithOneBlockTracker(),
        [nameof(WinXGamesWithoutEnemyTouchingPuckTracker)] = () => new WinXGamesWithoutEnemyTouchingPuckTracker(),
        [nameof(WinXGamesWithoutHittingBombTracker)] = () => new WinXGamesWithoutHittingBombTracker(),
        [nameof(WinXGamesWithoutMjolnirTracker)] = () => new WinXGamesWithoutMjolnirTracker(),
    }.ToFrozenDictionary();
}

/// <summary>
/// Adds 1 per won match, so requiredAmount is a number of wins.
/// </summary>
public class CompleteXLevelsTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon);
}

public class DestroyXBlocksTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => match.blocksDestroyed;
}

/// <summary>
/// The threshold applies to a single match and requiredAmount counts the matches that reach it.
/// With a threshold of 100, a match earning 250 adds 1, not 2, and one earning 99 adds nothing
/// towards later matches.
/// </summary>
public class EarnXCoinsFromOneGameTracker : MissionTracker
{
    [TuningRange(1, 100000)] public int collectedCoinsToComplete = 100;
    public override int TrackCompletedAmount(MissionCounts match) => If(match.coinsEarned >= collectedCoinsToComplete);
    /// <summary>
    /// Shows the threshold in place of requiredAmount, which the text then never receives.
    /// </summary>
    protected override int[] DescriptionArguments => new[] { collectedCoinsToComplete };
}

public class EarnXCoinsTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => match.coinsEarned;
}

/// <summary>
/// Compares one match's pickups with the threshold; unlike GetMjolnirXTimesTracker, pickups from
/// separate matches do not add up.
/// </summary>
public class GetMjolnirXTimesInOneGameTracker : MissionTracker
{
    [TuningRange(1, 1000)] public int timesAcquiredToComplete = 2;
    public override int TrackCompletedAmount(MissionCounts match) => If(match.timesMjolnirAcquired >= timesAcquiredToComplete);
    protected override int[] DescriptionArguments => new[] { timesAcquiredToComplete };
}

public class GetMjolnirXTimesTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => match.timesMjolnirAcquired;
}

public class GetXFlawlessVictoriesTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => If(match.flawlessVictory);
}

public class HitXBombsInYGamesTracker : MissionTracker
{
    [TuningRange(1, 1000)] public int bombsHitToTrigger = 1;
    public override int TrackCompletedAmount(MissionCounts match) => If(match.bombsHit >= bombsHitToTrigger);
    /// <summary>
    /// The order matters to the text: a threshold of 3 bombs in 5 matches passes 3 first, then 5.
    /// </summary>
    protected override int[] DescriptionArguments => new[] { bombsHitToTrigger, requiredAmount };
}

public class HitXBombsTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => match.bombsHit;
}

/// <summary>
/// Reaching the threshold within one match adds 1, however far it is passed; a match below it adds
/// 0.
/// </summary>
public class KickOutXBossesInOneGameTracker : MissionTracker
{
    [TuningRange(1, 1000)] public int kickedOutAmountToComplete = 1;
    public override int TrackCompletedAmount(MissionCounts match) => If(match.kickedOutBosses >= kickedOutAmountToComplete);
    protected override int[] DescriptionArguments => new[] { kickedOutAmountToComplete };
}

public class KickOutXBossesTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => match.kickedOutBosses;
}

public class KickOutXOpponentsTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => match.kickedOutOpponents;
}

public class OpenXLuckyBoxesTracker : MissionTracker
{
    /// <summary>
    /// While the flag is false this adds 0 and leaves the tracker open, so a later call with the
    /// flag set can still count.
    /// </summary>
    public override int TrackCompletedAmount(MissionCounts match) => If(match.luckyBoxOpened);
}

public class WinAGameAgainstXOpponentsTracker : MissionTracker
{
    [TuningRange(1, 100)] public int opponentsToComplete = 2;
    /// <summary>
    /// One entry reaching the threshold is enough, and entries are not summed: with 2 needed,
    /// entries 1 and 3 count but 1 and 1 do not. An empty list never counts.
    /// </summary>
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && match.opponentsInThisLevel.Any(n => n >= opponentsToComplete));
    protected override int[] DescriptionArguments => new[] { opponentsToComplete };
}

public class WinAGameWithNoMoreThanXThrowsTracker : MissionTracker
{
    [TuningRange(1, 1000)] public int maxThrowsToComplete = 10;
    /// <summary>
    /// The limit is inclusive: with 10 allowed, a win in 10 throws counts and one in 11 does not.
    /// </summary>
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && match.throwsDone <= maxThrowsToComplete);
    protected override int[] DescriptionArguments => new[] { maxThrowsToComplete };
}

public class WinAGameWithXBlocksLeftTracker : MissionTracker
{
    [TuningRange(1, 100)] public int blocksLeftToComplete = 2;
    /// <summary>
    /// Both ends are inclusive: with a limit of 2, wins with 1 or 2 blocks left count, while 0 or 3
    /// do not.
    /// </summary>
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && match.playerBlocksLeft >= 1 && match.playerBlocksLeft <= blocksLeftToComplete);
    protected override int[] DescriptionArguments => new[] { blocksLeftToComplete };
}

public class WinXGamesWithOneBlockTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && match.playerBlocksLeft == 1);
}

/// <summary>
/// The win is checked too, as a lost match with an untouched puck would otherwise count.
/// </summary>
public class WinXGamesWithoutEnemyTouchingPuckTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && !match.enemyTouchedPuck);
}

/// <summary>
/// A single bomb hit rules the match out, and a loss without hits adds nothing.
/// </summary>
public class WinXGamesWithoutHittingBombTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && match.bombsHit == 0);
}

/// <summary>
/// Needs a win with zero pickups; one pickup makes the match add 0.
/// </summary>
public class WinXGamesWithoutMjolnirTracker : MissionTracker
{
    public override int TrackCompletedAmount(MissionCounts match) => If(match.gameWon && match.timesMjolnirAcquired == 0);
}
