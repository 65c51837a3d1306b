using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Shop;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>
/// The cosmetics the save record wears, looked up by name in the scene's registry. A view holds no state of its own:
/// it reads its game's registry and record (<see cref="GameServices.wardrobe"/>; <see cref="Var"/>'s look-ups use the
/// current game's).
/// </summary>
public readonly struct Wardrobe(GameServices game)
{
    private Var.SaveData saveData => game.saveData;

    public List<PuckSkin> SkinPool(PuckSkin.SkinType type)
    {
        var resources = game.resources;
        if (resources == null) return new List<PuckSkin>();
        return type == PuckSkin.SkinType.Powerup ? resources.powerupSkins : resources.puckSkins;
    }

    public PuckSkin? PuckSkinByName(string? name, PuckSkin.SkinType type)
    {
        var pool = SkinPool(type);
        return pool.FirstOrDefault(s => s.name == name) ?? pool.FirstOrDefault();
    }

    public PuckSkin? CurrentPuckSkin(PuckSkin.SkinType type) => PuckSkinByName(saveData.currentPuck, type);

    public PawnSkin? OutfitByName(string? name)
    {
        var skins = game.resources?.pawnSkins;
        if (skins == null) return null;
        string wanted = string.IsNullOrEmpty(name) ? saveData.currentOutfit : name;
        return skins.FirstOrDefault(s => s.name == wanted);
    }

    public TeamSkin? TeamSkinByName(string? name)
    {
        var skins = game.resources?.pawnTeamSkins;
        if (skins == null || skins.Count == 0) return null;
        return skins.FirstOrDefault(s => s.name == name) ?? skins[0];
    }

    public TauntSettings? TauntByName(string? name) => game.resources?.taunts.FirstOrDefault(t => t.name == name);

    public int TauntId(string? name) => TauntByName(name)?.tauntId ?? 0;

    /// <summary>The opponents' colours: the saved enemy colour unless it equals the player's, else another one.</summary>
    public TeamSkin? CurrentEnemyTeamSkin()
    {
        var skins = game.resources?.pawnTeamSkins;
        if (skins == null || skins.Count == 0) return null;
        var saveData = game.saveData;
        var enemy = skins.FirstOrDefault(s => s.name == saveData.currentEnemyTeamSkin) ?? skins[0];
        if (enemy.name != saveData.currentEnemyTeamSkin) { saveData.currentEnemyTeamSkin = enemy.name; game.Save(); }
        var own = skins.FirstOrDefault(s => s.name == saveData.currentColor) ?? skins[0];
        if (own.name != saveData.currentColor) { saveData.currentColor = own.name; game.Save(); }
        if (own.name != enemy.name) return enemy;
        var others = skins.Where(s => s.name != enemy.name).ToList();
        if (others.Count == 0) return enemy;
        var pick = others[RangeOf(game.random, 0, others.Count)];
        saveData.currentEnemyTeamSkin = pick.name;
        game.Save();
        return pick;
    }

    private static int RangeOf(SeededRandom random, int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>
    /// A record that names a disc, outfit or taunt the catalogue lacks wears the default instead; the unlocked lists
    /// keep the name, so an item that comes back with later content is still the player's.
    /// </summary>
    public void RepairCurrentCosmetics()
    {
        var resources = game.resources;
        if (resources == null) return;
        var saveData = game.saveData;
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
        if (changed) game.Save();
    }
}
