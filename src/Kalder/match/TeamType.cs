namespace Kalder.Match;

/// <summary>The side a pawn, block, formation or the disc belongs to.</summary>
public enum TeamType
{
    None = -1,
    Player = 1,
    Opponent = 2,
    Neutral = 3,
}
