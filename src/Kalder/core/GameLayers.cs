namespace Kalder.Core;

/// <summary>The physics and drawing layers of the game scene.</summary>
public static class GameLayers
{
    /// <summary>Renderers that keep their own material when team colours are applied (shadows, outlines).</summary>
    public const int UNCOLORED = 1;
    public const int FLOOR = 8;
    public const int WALL = 9;
    public const int BLOCK = 10;
    /// <summary>Solid stand-ins of blocks that were turned into trigger volumes.</summary>
    public const int GHOST = 11;
    public const int PAWN = 12;
    public const int DISC = 13;
    public const int POWERUP = 14;
    public const int PROP = 15;
    /// <summary>Fragments of broken blocks: they land on the floor and touch nothing else.</summary>
    public const int GIB = 16;

    public static void NameLayers()
    {
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(FLOOR, "Floor");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(WALL, "Wall");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(BLOCK, "Block");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(GHOST, "Ghost");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(PAWN, "Pawn");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(DISC, "Disc");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(POWERUP, "Powerup");
        Kalder.Engine.Dynamics.LayerMask.SetLayerName(PROP, "Prop");
    }
}
