using Kalder.Engine;

namespace Kalder;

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
}

public partial class TauntSettings
{
    /// <summary>The animator's emote id of the taunt.</summary>
    public int tauntId;
}
