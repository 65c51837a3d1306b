using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>One piece of a block's stack.</summary>
public class BlockPiece : Behaviour
{
    /// <summary>Where the next piece sits.</summary>
    public Transform? topPoint;
    /// <summary>Position in the stack from the bottom.</summary>
    public int index;
}
