using Kalder.Meta;

namespace Kalder.Core;

/// <summary>
/// The calendar's page: claims, not dates, count the days.
///
/// Rules:
/// - Page p holds claims 9p+1 to 9p+9; its rewards are the p-th daily group, and past the last group the last one
///   repeats while the day numbers keep counting.
/// - A claim is due once per local calendar day (<see cref="ShouldShowDaily"/>); recording one stores today at 00:00.
/// </summary>
public static partial class Var
{
    public const int DAYS_PER_PAGE = 9;

    public static (int page, DailyReward.DailyGroup? group) GetDailyRewards()
    {
        int page = Math.Max(0, saveData.claimedDailies) / DAYS_PER_PAGE;
        var groups = The.resources?.dailyRewardGroups;
        if (groups == null || groups.Count == 0) return (page, null);
        return (page, groups[Math.Min(page, groups.Count - 1)]);
    }
}
