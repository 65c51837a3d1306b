using Kalder.Match;

namespace Kalder.Shop;

/// <summary>A taunt of the shop: its name, the cheer the pawn plays and the sound that goes with it.</summary>
public partial class TauntSettings
{
    public string name = "";
    public string? tauntSound;
    /// <summary>The outfit that shows the taunt where no current outfit is at hand (the calendar).</summary>
    public PawnSkin? representingPawnSkin;
    /// <summary>The animator's emote id of the taunt.</summary>
    public int tauntId;
}
