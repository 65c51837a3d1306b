using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Gui;
using Kalder.Sdk;

namespace Kalder.Meta;

/// <summary>The arena environments: their blueprints, which one shows, and whether it can be upgraded.</summary>
public partial class ArenaEnvironmentController : Behaviour
{
    public static ArenaEnvironmentController? Instance => The.arenaController;

    public readonly Dictionary<World.EnvironmentType, ArenaEnvironmentBlueprint> allBluePrints = new();
    public bool displayEnabled;

    protected override void Awake() => The.arenaController = this;

    protected override void OnDestroy()
    {
        if (The.arenaController == this) The.arenaController = null;
    }

    public virtual void InitializeBlueprints()
    {
        allBluePrints.Clear();
        foreach (var (type, settings) in Var.catalogue.environmentBlueprints)
            allBluePrints[type] = ArenaEnvironmentBlueprint.For(type, settings);
        foreach (var blueprint in allBluePrints.Values) blueprint.title = PelloraLocalizedText.GetLocalizedValue(blueprint.titleKey);
        RepairSavedEnvironment();
    }

    public virtual void Disable()
    {
        displayEnabled = false;
        currentEnvironmentBlueprint = null;
    }

    /// <summary>The offer after a won level: only the current environment.</summary>
    public virtual void EnableOnlyCurrent()
    {
        currentEnvironmentBlueprint = CurrentBlueprint();
        displayEnabled = true;
        ArenaEnvironmentScreen.showLaterNext = true;
    }

    /// <summary>Shows the environments for browsing (the arena-environment screen).</summary>
    public virtual void Enable()
    {
        // the first visit while Arctic is locked opens silently on Basic and swipes to Arctic
        ArenaEnvironmentScreen.openWithoutUINext = ArticArenaIsLocked() && !Var.saveData.showedPreviewForEnvironments;
        currentEnvironmentBlueprint = BrowsingStart() ?? CurrentBlueprint();
        ArenaEnvironmentScreen.showLaterNext = false;
        RefreshArenas();
        displayEnabled = true;
    }

    public ArenaEnvironmentBlueprint? CurrentBlueprint() =>
        allBluePrints.GetValueOrDefault((World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment);

    public ArenaEnvironmentBlueprint? FirstBlueprintUnlockingAt(int level) =>
        allBluePrints.Values.FirstOrDefault(b => b.settings?.lockedUntilLevel == level);

    /// <summary>The first environment, in type order, that unlocks at the given level.</summary>
    public static ArenaEnvironmentBlueprint? BlueprintUnlockingAt(int level)
    {
        if (Instance != null && Instance.allBluePrints.Count > 0) return Instance.FirstBlueprintUnlockingAt(level);
        foreach (var (type, settings) in Var.catalogue.environmentBlueprints.OrderBy(p => p.Key))
            if (settings?.lockedUntilLevel == level) return ArenaEnvironmentBlueprint.For(type, settings);
        return null;
    }

    /// <summary>True while the current environment has a further level to build.</summary>
    public virtual bool CanUpgradeCurrent()
    {
        var blueprint = CurrentBlueprint();
        return blueprint != null && blueprint.Level < blueprint.MaxLevel;
    }
}
