using Kalder.Meta;

namespace Kalder.Core;

public static partial class Var
{
    /// <summary>One step up unless the environment is complete; saves when it changed. Returns the level.</summary>
    public static int UnlockOrUpgradeEnvironment(World.EnvironmentType type)
    {
        var blueprint = ArenaEnvironmentController.Instance?.allBluePrints.GetValueOrDefault(type) ?? ArenaEnvironmentBlueprint.For(type, null);
        ref var status = ref saveData.environmentStatus;
        status.environmentLevels ??= new World.EnvironmentLevels();
        int level = status.environmentLevels.GetValueOrDefault(type);
        if (level >= blueprint.MaxLevel) return level;
        status.environmentLevels[type] = level + 1;
        Save();
        return level + 1;
    }
}
