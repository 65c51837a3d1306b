namespace Kalder.Match;

/// <summary>Something a bomb's blast breaks besides blocks, hit from the blast's damage origin.</summary>
public interface IBombBreakable
{
    void BreakByBomb(System.Numerics.Vector3 origin);
}
