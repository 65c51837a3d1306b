using Kalder.Assets;
using Kalder.Core;

namespace Kalder.Meta;

/// <summary>
/// The level rules of an environment. Its build level is 0 while unbuilt, 1 once playable, and each further level adds
/// a decoration stage; the maximum is the number of stages minus one.
/// - Available from player level (overall level + 1) <see cref="ArenaEnvironmentSettings.lockedUntilLevel"/>; a negative one never.
/// - Prices are indexed by the current level, the last entry standing for every level past the list; a negative price blocks
///   that step, the free unlock at level 0 included.
/// - A step needs at least one advertisement; advertisements watched toward it are kept per environment until it is taken.
/// </summary>
public partial class ArenaEnvironmentBlueprint
{
    /// <summary>Stages of the view: entry 0 is the unbuilt site.</summary>
    public int stageCount = ArenaTemplates.STAGES;
    public string title = "";
    /// <summary>The featured powerup's template name; null when the environment features none.</summary>
    public string? powerup;

    public int MaxLevel => Math.Max(0, stageCount - 1);

    public int Level => Var.saveData.environmentStatus.environmentLevels?.GetValueOrDefault(type) ?? 0;

    public bool IsUnlocked() => settings != null && settings.lockedUntilLevel >= 0 && Var.saveData.levelPack.overallLevel + 1 >= settings.lockedUntilLevel;

    /// <summary>The lock on its icon: never available, or not yet available and unbuilt.</summary>
    public bool ShownLocked() => settings == null || settings.lockedUntilLevel < 0 || (!IsUnlocked() && Level == 0);

    public int GetUpgradeCost() => PriceAt(settings?.upgradeCosts, Level);

    /// <summary>Coins for the next step: nothing for the unlock unless the list blocks it.</summary>
    public int NextStepPrice()
    {
        int listed = GetUpgradeCost();
        if (listed < 0) return listed;
        return Level == 0 ? 0 : listed;
    }

    public (int needed, int watched) GetAdCost()
    {
        int needed = PriceAt(settings?.adsPerUpgrade, Level);
        int watched = Var.saveData.environmentStatus.watchedEnvironmentAds?.GetValueOrDefault(type) ?? 0;
        return (Math.Max(1, needed), watched);
    }

    /// <summary>Advertisements the list asks for, before the floor of one (the counter row shows only above one).</summary>
    public int RawAdsNeeded() => PriceAt(settings?.adsPerUpgrade, Level);

    /// <summary>Counts one watched advertisement; true when it earned the step (the count then starts again).</summary>
    public bool WatchedAd()
    {
        var (needed, watched) = GetAdCost();
        bool earned = watched + 1 >= needed;
        Var.saveData.environmentStatus.watchedEnvironmentAds ??= new World.EnvironmentLevels();
        Var.saveData.environmentStatus.watchedEnvironmentAds[type] = earned ? 0 : watched + 1;
        return earned;
    }

    public bool CanStep() => Level < MaxLevel && settings is { lockedUntilLevel: >= 0 } && (IsUnlocked() || Level > 0) && NextStepPrice() >= 0;

    public void ApplySettings(ArenaEnvironmentSettings remote)
    {
        var merged = new ArenaEnvironmentSettings(remote.environmentType, remote.lockedUntilLevel,
            remote.upgradeCosts is { Count: > 0 } ? remote.upgradeCosts : settings?.upgradeCosts,
            remote.adsPerUpgrade is { Count: > 0 } ? remote.adsPerUpgrade : settings?.adsPerUpgrade);
        settings = merged;
    }

    private static int PriceAt(List<int>? list, int level)
    {
        if (list == null || list.Count == 0) return 0;
        return list[Math.Clamp(level, 0, list.Count - 1)];
    }
}
