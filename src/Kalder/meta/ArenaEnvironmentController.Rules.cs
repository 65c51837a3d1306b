using Kalder.Core;
using Kalder.Engine.Services;

namespace Kalder.Meta;

/// <summary>
/// Which environment shows and which can grow. The shown one (<see cref="currentEnvironmentBlueprint"/>) lives only while an
/// arena screen is in use; the saved current one is where matches are played.
/// </summary>
public partial class ArenaEnvironmentController
{
    public ArenaEnvironmentBlueprint? currentEnvironmentBlueprint;

    /// <summary>The blueprints in type order (the type is also the position).</summary>
    public IReadOnlyList<ArenaEnvironmentBlueprint> Ordered => allBluePrints.OrderBy(p => p.Key).Select(p => p.Value).ToList();

    public (ArenaEnvironmentBlueprint? blueprint, int position) FindEnvironment(World.EnvironmentType type)
    {
        var ordered = Ordered;
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i].type == type) return (ordered[i], i);
        return (null, -1);
    }

    public (ArenaEnvironmentBlueprint? blueprint, int position) FindMyEnvironment() =>
        FindEnvironment((World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment);

    public bool ArticArenaIsLocked() =>
        allBluePrints.GetValueOrDefault(World.EnvironmentType.Arctic) is not { } arctic || (!arctic.IsUnlocked() && arctic.Level == 0);

    /// <summary>From the last type to the first: the first that may ever open, is available or built, and can still grow.</summary>
    public ArenaEnvironmentBlueprint? FindLatestUpgradableEnvironment()
    {
        var ordered = Ordered;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var b = ordered[i];
            if (b.settings is { lockedUntilLevel: >= 0 } && (b.IsUnlocked() || b.Level > 0) && b.Level < b.MaxLevel) return b;
        }
        return null;
    }

    public int GetEnvironmentProgress() => currentEnvironmentBlueprint is { } b ? Progress(b.Level, b.MaxLevel) : 0;
    public int GetEnvironmentProgress(World.EnvironmentType type) =>
        allBluePrints.GetValueOrDefault(type) is { } b ? Progress(b.Level, b.MaxLevel) : 0;
    public int GetEnvironmentProgress(int index) => GetEnvironmentProgress((World.EnvironmentType)index);

    /// <summary>Percent of the maximum, snapped to fives (remainders 3 and 4 up): 1 of 3 reads 35, 2 of 3 reads 65.</summary>
    public static int Progress(int level, int maxLevel)
    {
        int p = maxLevel <= 0 ? 0 : (int)Math.Round(100.0 * level / maxLevel, MidpointRounding.ToEven);
        int rest = p % 5;
        return rest >= 3 ? p - rest + 5 : p - rest;
    }

    public bool CanSwipe(int modifier)
    {
        if (currentEnvironmentBlueprint == null) return false;
        int target = (int)currentEnvironmentBlueprint.type + modifier;
        return target >= 0 && target < allBluePrints.Count;
    }

    public int Swipe(int modifier)
    {
        if (!CanSwipe(modifier)) return -1;
        int target = (int)currentEnvironmentBlueprint!.type + modifier;
        ChangeToSpecificEnvironment(target);
        return target;
    }

    public void ChangeToSpecificEnvironment(int index)
    {
        var ordered = Ordered;
        if (index < 0 || index >= ordered.Count) return;
        currentEnvironmentBlueprint = ordered[index];
        RefreshArenas();
    }

    /// <summary>Shows the shown environment in the world: its arena once built, and the stage of its level.</summary>
    public virtual void RefreshArenas()
    {
        var b = currentEnvironmentBlueprint;
        var world = The.world;
        if (b == null || world == null) return;
        if (b.Level > 0) world.EnableArena(b.type, false);
        else world.DisableArena();
        world.SpawnArenaEnvironment(b.Decoration(b.Level));
        world.ToggleArenaContent(false);
    }

    public void EnableEqualToLevel() => EnableEqualToLevel(Var.saveData.levelPack.overallLevel + 1);

    public void EnableEqualToLevel(int level)
    {
        currentEnvironmentBlueprint = FirstBlueprintUnlockingAt(level) ?? Ordered.FirstOrDefault();
        RefreshArenas();
        displayEnabled = true;
    }

    /// <summary>
    /// The environment to open the browsing screen on: Arctic while it is still locked (Basic on the very first visit);
    /// else the current one, unless that is Basic or complete and another can still grow.
    /// </summary>
    public ArenaEnvironmentBlueprint? BrowsingStart()
    {
        if (ArticArenaIsLocked())
        {
            if (!Var.saveData.showedPreviewForEnvironments)
            {
                Var.saveData.showedPreviewForEnvironments = true;
                Var.Save();
                return allBluePrints.GetValueOrDefault(World.EnvironmentType.Basic);
            }
            return allBluePrints.GetValueOrDefault(World.EnvironmentType.Arctic);
        }
        var mine = FindMyEnvironment().blueprint;
        if (mine == null || mine.type == World.EnvironmentType.Basic || mine.Level >= mine.MaxLevel)
            return FindLatestUpgradableEnvironment() ?? mine;
        return mine;
    }

    /// <summary>
    /// A save naming an environment the game does not have, or a level past its last stage, plays Basic or the last
    /// stage, and says so.
    /// </summary>
    public void RepairSavedEnvironment()
    {
        ref var status = ref Var.saveData.environmentStatus;
        status.environmentLevels ??= new World.EnvironmentLevels();
        if (!allBluePrints.ContainsKey((World.EnvironmentType)status.currentEnvironment))
        {
            Debug.LogWarning($"The save names environment {status.currentEnvironment}, which does not exist: playing {World.EnvironmentType.Basic}");
            status.currentEnvironment = (int)World.EnvironmentType.Basic;
        }
        foreach (var b in allBluePrints.Values)
        {
            int level = status.environmentLevels.GetValueOrDefault(b.type);
            if (level > b.MaxLevel || level < 0)
            {
                Debug.LogWarning($"The save builds {b.type} to level {level}, past its stages: using level {Math.Clamp(level, 0, b.MaxLevel)}");
                status.environmentLevels[b.type] = Math.Clamp(level, 0, b.MaxLevel);
            }
            else status.environmentLevels.TryAdd(b.type, 0);
        }
    }
}
