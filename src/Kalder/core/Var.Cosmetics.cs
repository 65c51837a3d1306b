using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Shop;
using Kalder.Util;

namespace Kalder.Core;

// Look-ups of cosmetics by name in the resource registry.
public static partial class Var
{
    public static List<PuckSkin> GetSkinPoolByType(PuckSkin.SkinType type)
    {
        var resources = The.resources;
        if (resources == null) return new List<PuckSkin>();
        return type == PuckSkin.SkinType.Powerup ? resources.powerupSkins : resources.puckSkins;
    }

    public static PuckSkin? GetPuckSkinByName(string? name, PuckSkin.SkinType type)
    {
        var pool = GetSkinPoolByType(type);
        return pool.FirstOrDefault(s => s.name == name) ?? pool.FirstOrDefault();
    }

    public static PuckSkin? GetCurrentPuckSkin(PuckSkin.SkinType type) => GetPuckSkinByName(saveData.currentPuck, type);

    public static PawnSkin? GetOutfitByName(string? name)
    {
        var skins = The.resources?.pawnSkins;
        if (skins == null) return null;
        string wanted = string.IsNullOrEmpty(name) ? saveData.currentOutfit : name;
        return skins.FirstOrDefault(s => s.name == wanted);
    }

    public static TeamSkin? GetTeamSkinByName(string? name)
    {
        var skins = The.resources?.pawnTeamSkins;
        if (skins == null || skins.Count == 0) return null;
        return skins.FirstOrDefault(s => s.name == name) ?? skins[0];
    }

    public static int GetTauntId(string? name) => GetTauntByName(name)?.tauntId ?? 0;

    public static TauntSettings? GetTauntByName(string? name) =>
        The.resources?.taunts.FirstOrDefault(t => t.name == name);

    /// <summary>The opponents' colours: the saved enemy colour unless it equals the player's, else another one.</summary>
    public static TeamSkin? GetCurrentEnemyTeamSkin()
    {
        var skins = The.resources?.pawnTeamSkins;
        if (skins == null || skins.Count == 0) return null;
        var enemy = skins.FirstOrDefault(s => s.name == saveData.currentEnemyTeamSkin) ?? skins[0];
        if (enemy.name != saveData.currentEnemyTeamSkin) { saveData.currentEnemyTeamSkin = enemy.name; Save(); }
        var own = skins.FirstOrDefault(s => s.name == saveData.currentColor) ?? skins[0];
        if (own.name != saveData.currentColor) { saveData.currentColor = own.name; Save(); }
        if (own.name != enemy.name) return enemy;
        var others = skins.Where(s => s.name != enemy.name).ToList();
        if (others.Count == 0) return enemy;
        var pick = others[Rand.Range(0, others.Count)];
        saveData.currentEnemyTeamSkin = pick.name;
        Save();
        return pick;
    }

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
