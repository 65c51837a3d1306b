namespace Kalder;

/// <summary>A taunt of the shop: its name and the sound it plays when the player wins.</summary>
public partial class TauntSettings
{
    public string name = "";
    public string? tauntSound;
}

public static partial class Var
{
    public static TauntSettings? GetCurrentTaunt() => null;
}
