using Kalder.Core;
using Kalder.Meta;

namespace Kalder.Content;

/// <summary>
/// What the game knows of its content once it has booted: the tutorial and regular levels, the
/// environment settings and the disc names. Built once from the level and environment texts and
/// passed to whoever needs it (the save record's migration, the level choice, the environments).
/// </summary>
public sealed class Catalogue
{
    public List<LevelData> firstLevels = new();
    public List<LevelData> basicLevels = new();
    /// <summary>One key per environment type; null where the data has no entry for it.</summary>
    public Dictionary<World.EnvironmentType, ArenaEnvironmentBlueprint.ArenaEnvironmentSettings?> environmentBlueprints = KalderInitializer.EmptyBlueprints();
    /// <summary>Names of the shop's discs; null when they are not known (a record then keeps its discs unchecked).</summary>
    public IReadOnlyCollection<string>? puckSkinNames;

    public int tutorialCount => firstLevels.Count;
}
