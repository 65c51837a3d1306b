using Kalder.Engine;

namespace Kalder;

/// <summary>A taunt of the shop: its name, the cheer the pawn plays and the sound that goes with it.</summary>
public partial class TauntSettings
{
    public string name = "";
    public string? tauntSound;
    /// <summary>The outfit that shows the taunt where no current outfit is at hand (the calendar).</summary>
    public PawnSkin? representingPawnSkin;
}

public static partial class Var
{
    public static TauntSettings? GetCurrentTaunt() => GetTauntByName(saveData.currentTaunt);

    public static int GetTauntId(TauntSettings? taunt) => taunt?.tauntId ?? 0;

    /// <summary>
    /// A record that names a disc, outfit or taunt the catalogue lacks wears the default instead; the unlocked lists
    /// keep the name, so an item that comes back with later content is still the player's.
    /// </summary>
    public static void RepairCurrentCosmetics()
    {
        var resources = The.resources;
        if (resources == null) return;
        bool changed = false;
        if (resources.puckSkins.Count > 0 && resources.puckSkins.All(s => s.name != saveData.currentPuck))
        {
            Debug.LogWarning("There is no such puck: " + saveData.currentPuck + "; the default disc is equipped");
            saveData.currentPuck = resources.puckSkins[0].name;
            changed = true;
        }
        if (resources.pawnSkins.Count > 0 && resources.pawnSkins.All(s => s.name != saveData.currentOutfit))
        {
            Debug.LogWarning("There is no such outfit: " + saveData.currentOutfit + "; the default outfit is equipped");
            saveData.currentOutfit = resources.pawnSkins[0].name;
            changed = true;
        }
        if (resources.taunts.Count > 0 && resources.taunts.All(t => t.name != saveData.currentTaunt))
        {
            Debug.LogWarning("There is no such taunt: " + saveData.currentTaunt + "; the default taunt is equipped");
            saveData.currentTaunt = resources.taunts[0].name;
            changed = true;
        }
        if (changed) Save();
    }
}
