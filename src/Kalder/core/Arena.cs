using System.Collections;
using System.Numerics;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Rendering;

namespace Kalder.Core;

/// <summary>The static graphics of an arena: the floor, both looks of the opponents' half, the walls.</summary>
[Serializable]
public class ArenaStaticGraphics
{
    public Transform? groundPlane;
    public GameObject? normalEnemySide;
    public GameObject? crackedEnemySide;
    public Collider[] floorColliders = Array.Empty<Collider>();
    public List<Collider> sideColliders = new();
    public MeshRenderer[] sideRenderers = Array.Empty<MeshRenderer>();
    public MeshRenderer? playerSideField;
    public MeshRenderer? playerSideFieldMiddle;
    /// <summary>The object whose marked children are merged for static drawing.</summary>
    public Transform? root;
}

/// <summary>The arena of one environment: floor and side colliders, the player's area and its appear animation.</summary>
public class Arena : Behaviour
{
    public ArenaStaticGraphics staticGraphics = new();
    public static readonly Vector2 AREA_SIZE = new(5.5f, 12f);
    // The held disc rests 0.95 behind the pawn: the back edge keeps it in front of the player's own blocks
    // (front face at z -4.71, disc radius 0.27), so a throw never starts behind them.
    public static readonly Vector2 PLAYER_AREA_POSITION = new(0f, -2.225f);
    public static readonly Vector2 PLAYER_AREA_SIZE = new(4.6f, 2.45f);

    public Vector2 areaSize = AREA_SIZE;
    /// <summary>Centre of the player's area (x, depth).</summary>
    public Vector2 playerAreaPosition = PLAYER_AREA_POSITION;
    /// <summary>Width and depth of the player's area.</summary>
    public Vector2 playerAreaSize = PLAYER_AREA_SIZE;
    public AnimationCurve appearCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f, 0f, 0f));

    protected override void Awake() => FindSideColliders();

    public void FindSideColliders()
    {
        staticGraphics.sideColliders.Clear();
        foreach (var floor in staticGraphics.floorColliders)
        {
            if (floor == null) continue;
            foreach (Transform child in floor.transform.Children)
                staticGraphics.sideColliders.AddRange(child.gameObject.GetComponents<Collider>());
        }
    }

    /// <summary>A landing lucky box breaks the opponents' half.</summary>
    public void Crack()
    {
        staticGraphics.normalEnemySide?.SetActive(false);
        staticGraphics.crackedEnemySide?.SetActive(true);
        if (The.puck != null && The.puck.transform.position.Z > 0f) The.puck.gameObject.SetActive(false);
    }

    public Vector3 GetPositionForPlayer(Vector3 p)
    {
        float halfX = playerAreaSize.X / 2f, halfZ = playerAreaSize.Y / 2f;
        return new Vector3(
            Mathf.Clamp(p.X, playerAreaPosition.X - halfX, playerAreaPosition.X + halfX),
            p.Y,
            Mathf.Clamp(p.Z, playerAreaPosition.Y - halfZ, playerAreaPosition.Y + halfZ));
    }

    public bool IsValidPlayerPosition(Vector3 p)
    {
        float halfX = playerAreaSize.X / 2f, halfZ = playerAreaSize.Y / 2f;
        return p.X > playerAreaPosition.X - halfX && p.X < playerAreaPosition.X + halfX
            && p.Z > playerAreaPosition.Y - halfZ && p.Z < playerAreaPosition.Y + halfZ;
    }

    public void EnableSides(bool enable)
    {
        foreach (var r in staticGraphics.sideRenderers) if (r != null) r.enabled = enable;
        foreach (var c in staticGraphics.sideColliders) if (c != null) c.enabled = enable;
    }

    public void Batch()
    {
        if (staticGraphics.root != null) StaticBatch.Combine(staticGraphics.root);
    }

    public IEnumerator AppearAnimation()
    {
        for (float t = 0f; ;)
        {
            transform.localScale = new Vector3(Mathf.LerpUnclamped(0.1f, 1f, appearCurve.Evaluate(t)));
            if (t >= 1f) yield break;
            yield return null;
            t = MathF.Min(1f, t + 3f * Time.deltaTime);
        }
    }
}
