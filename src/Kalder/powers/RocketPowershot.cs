using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Match;
using Kalder.Sound;

namespace Kalder.Powers;

/// <summary>
/// One of the three rockets the tiger shot splits the disc into. It flies at <see cref="SPEED"/> and explodes
/// when it slows below <see cref="EXPLODE_BELOW"/> or strikes anything but the floor, damaging what is within
/// <see cref="BLAST_RADIUS"/>. After the last rocket is gone (exploded, expired or off the arena) the disc comes back.
/// </summary>
public class RocketPowershot : Powershot
{
    public const float SPEED = 8f;
    public const float EXPLODE_BELOW = 5f;
    public const float BLAST_RADIUS = 1f;
    public const float LIFETIME = 5f;
    public const float KNOCK = 5f;
    /// <summary>The spread of the three rockets: index × step + offset − 68.5 degrees off the disc's heading.</summary>
    public const float SPREAD_STEP = 45.666668f, SPREAD_OFFSET = 22.833334f, SPREAD_START = 68.5f;

    public Vector3 direction;

    public static float Turn(int rocketIndex) => rocketIndex * SPREAD_STEP + SPREAD_OFFSET - SPREAD_START;

    public void Init(int rocketIndex, Vector3 puckDirection)
    {
        immunity = 0f;
        expireAfter = LIFETIME;
        var flat = MathX.Flat(puckDirection);
        direction = MathX.NormalizedOrZero(Vector3.Transform(flat, MathX.Yaw(Turn(rocketIndex))));
        if (direction == Vector3.Zero) direction = Vector3.UnitZ;
        if (body != null)
        {
            body.isKinematic = false;
            body.velocity = direction * SPEED;
        }
        transform.rotation = MathX.Yaw(MathX.YawOf(direction));
        Init();
    }

    protected override void Update()
    {
        base.Update();
        if (deactivated || body == null) return;
        if (MathX.Flat(body.velocity).Length() < EXPLODE_BELOW) Explode();
        else if (OffTheArena()) Gone();
        else transform.rotation = MathX.Yaw(MathX.YawOf(body.velocity));
    }

    private bool OffTheArena()
    {
        var p = transform.position;
        return MathF.Abs(p.X) > ArenaTemplates.HALF_WIDTH + ArenaTemplates.WALL_THICKNESS
            || MathF.Abs(p.Z) > ArenaTemplates.HALF_DEPTH + ArenaTemplates.WALL_THICKNESS;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var floors = services.world?.currentArena?.staticGraphics.floorColliders;
        if (floors != null && Array.IndexOf(floors, collision.collider) >= 0) return;
        Explode();
    }

    public override void Expire()
    {
        if (deactivated) return;
        Deactivate();
        // Nothing else brings a hidden disc back, so an expired rocket counts as gone too.
        services.puck?.CheckRockets();
    }

    private void Gone()
    {
        Deactivate();
        services.puck?.CheckRockets();
    }

    /// <summary>Damages every opponent, bomb, block and ice cube within the blast, then ends the rocket.</summary>
    public void Explode()
    {
        if (deactivated) return;
        var p = transform.position;
        var origin = p - Vector3.UnitY;
        var own = new HashSet<Collider>(colliders);
        var done = new HashSet<Behaviour>();
        GameEffect.Spawn(services.resources?.effects.explosion, p, Quaternion.Identity);
        Audio.PlayClip(SoundNames.BOMB_EXPLOSION, 0.6f);
        foreach (var c in Physics.OverlapSphere(p, BLAST_RADIUS))
        {
            var rb = c.attachedRigidbody;
            if (own.Contains(c) || rb == null) continue;
            if (rb.GetComponent<Opponent>() is { } opponent) { if (done.Add(opponent)) opponent.Death(direction * KNOCK); }
            else if (rb.GetComponent<Bomb>() is { } bomb) { if (done.Add(bomb)) bomb.Activate(null); }
            else if (rb.GetComponent<Block>() is { } block) { if (done.Add(block)) block.Hit(origin); }
            else if (rb.GetComponent<IceCubePowershot>() is { } cube) { if (done.Add(cube)) cube.Break(origin); }
        }
        if (immunity > 0f) return;
        Deactivate();
        services.puck?.CheckRockets();
    }
}
