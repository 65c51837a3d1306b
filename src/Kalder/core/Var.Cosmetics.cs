using Kalder.Match;
using Kalder.Shop;

namespace Kalder.Core;

// Look-ups of cosmetics by name in the current game's registry (see Wardrobe).
public static partial class Var
{
    private static Wardrobe wardrobe => new(GameContext.Current.services);

    public static List<PuckSkin> GetSkinPoolByType(PuckSkin.SkinType type) => wardrobe.SkinPool(type);
    public static PuckSkin? GetPuckSkinByName(string? name, PuckSkin.SkinType type) => wardrobe.PuckSkinByName(name, type);
    public static PuckSkin? GetCurrentPuckSkin(PuckSkin.SkinType type) => wardrobe.CurrentPuckSkin(type);
    public static PawnSkin? GetOutfitByName(string? name) => wardrobe.OutfitByName(name);
    public static TeamSkin? GetTeamSkinByName(string? name) => wardrobe.TeamSkinByName(name);
    public static int GetTauntId(string? name) => wardrobe.TauntId(name);
    public static TauntSettings? GetTauntByName(string? name) => wardrobe.TauntByName(name);
    /// <summary>The opponents' colours: the saved enemy colour unless it equals the player's, else another one.</summary>
    public static TeamSkin? GetCurrentEnemyTeamSkin() => wardrobe.CurrentEnemyTeamSkin();
    public static TauntSettings? GetCurrentTaunt() => GetTauntByName(saveData.currentTaunt);
    public static int GetTauntId(TauntSettings? taunt) => taunt?.tauntId ?? 0;
    /// <inheritdoc cref="Wardrobe.RepairCurrentCosmetics"/>
    public static void RepairCurrentCosmetics() => wardrobe.RepairCurrentCosmetics();
}
