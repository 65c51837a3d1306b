using Kalder.Meta;

namespace Kalder.Content;

public partial class ResourceManager
{
    /// <summary>The calendar's pages in order; past the last one the last one repeats.</summary>
    public List<DailyReward.DailyGroup> dailyRewardGroups = new();
    /// <summary>Given in place of a day whose taunt the player already owns.</summary>
    public DailyReward.DailyRewardSettings? defaultDaily;
}
