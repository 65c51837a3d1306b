/*
 * Flies a frictionless, weightless disc around a walled arena for 100,000 physics steps and checks
 * that it stays inside, keeps bouncing and repeats exactly. Arena builds the host, the four walls
 * and the disc; Fly steps the host, calls Check after the step and samples the position once per
 * 1000 steps. The ConstantSpeed component restores the speed in FixedUpdate and counts bounces,
 * and its public fields carry the findings back to the test, which flies twice and compares the
 * samples.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class DiscFlightTests
{
    private const float SPEED = 15f;
    private const float HALF_X = 5f, HALF_Z = 8f, RADIUS = 0.3f;

    /// <summary>Keeps the disc at a constant speed on the floor plane, like the game's disc does.</summary>
    private sealed class ConstantSpeed : Behaviour
    {
        /// <summary>
        /// Arena sets this right after AddComponent; it must be there before the first step,
        /// because FixedUpdate reads the velocity through it.
        /// </summary>
        public Rigidbody body = null!;
        public int bounces;
        public long lastBounceStep;
        public bool leftArena;
        public bool sawNaN;
        public float maxX, maxZ;

        protected internal override void FixedUpdate()
        {
            var v = body.velocity;
            // Height is dropped before the length is measured, so the whole speed lies in the
            // floor plane: (3, 9, 4) becomes (3, 0, 4) of length 5, and times 15 / 5 gives (9, 0,
            // 12).
            v.Y = 0f;
            float len = v.Length();
            // A zero velocity cannot be renormalised: send the disc across the arena instead.
            body.velocity = len > 1e-4f ? v * (SPEED / len) : new Vector3(0f, 0f, SPEED);
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            bounces++;
            lastBounceStep = EngineCore.Current.physics.stepCount;
        }

        /// <summary>
        /// Fly calls this after a step. NaN needs a flag of its own because comparing with NaN
        /// gives false, so leftArena would stay unset for a lost disc.
        /// </summary>
        public void Check()
        {
            var p = transform.position;
            if (!Rigidbody.IsFinite(p) || !Rigidbody.IsFinite(body.velocity)) sawNaN = true;
            maxX = MathF.Max(maxX, MathF.Abs(p.X)); maxZ = MathF.Max(maxZ, MathF.Abs(p.Z));
            // Contacts are found on the positions of the step before, so at 15 m/s the disc may sink up to one
            // step's travel (0.3) into a wall before it turns; its centre never reaches the wall's face.
            if (MathF.Abs(p.X) >= HALF_X || MathF.Abs(p.Z) >= HALF_Z) leftArena = true;
        }
    }

    private static (HeadlessHost host, ConstantSpeed disc) Arena()
    {
        var host = new HeadlessHost(0.02f);
        var walls = new PhysicMaterial("walls") { bounciness = 1f, dynamicFriction = 0f, staticFriction = 0f };
        void Wall(Vector3 at, Vector3 size) => Build.Box("wall", at, size).material = walls;
        // The centre sits half a wall thickness beyond HALF_X, which puts the inner face exactly
        // at x = -5. The length 2 * 8 + 2 = 18 runs past the arena by one unit at both ends, so
        // the corners have no gap.
        Wall(new Vector3(-HALF_X - 0.5f, 0.5f, 0), new Vector3(1, 2, 2 * HALF_Z + 2));
        Wall(new Vector3(HALF_X + 0.5f, 0.5f, 0), new Vector3(1, 2, 2 * HALF_Z + 2));
        Wall(new Vector3(0, 0.5f, -HALF_Z - 0.5f), new Vector3(2 * HALF_X + 2, 2, 1));
        Wall(new Vector3(0, 0.5f, HALF_Z + 0.5f), new Vector3(2 * HALF_X + 2, 2, 1));

        var shape = Build.Sphere("disc", new Vector3(0.7f, RADIUS, -1.3f), RADIUS);
        shape.material = new PhysicMaterial("disc") { bounciness = 1f, dynamicFriction = 0f, staticFriction = 0f };
        var rb = Build.Body(shape, mass: 0.5f);
        rb.useGravity = false;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.velocity = Vector3.Normalize(new Vector3(1f, 0f, 0.37f)) * SPEED;
        var disc = shape.gameObject.AddComponent<ConstantSpeed>();
        disc.body = rb;
        return (host, disc);
    }

    private static List<Vector3> Fly(int steps, out ConstantSpeed disc)
    {
        var (host, d) = Arena();
        disc = d;
        var samples = new List<Vector3>();
        int lastWindowBounces = 0;
        for (int i = 1; i <= steps; i++)
        {
            host.Step();
            d.Check();
            if (i % 1000 == 0)
            {
                samples.Add(d.transform.position);
                // A stuck disc stops bouncing: 20 s of flight across a 10 x 16 arena crosses it many times.
                Assert.True(d.bounces - lastWindowBounces > 15, $"only {d.bounces - lastWindowBounces} bounces before step {i}");
                lastWindowBounces = d.bounces;
            }
        }
        return samples;
    }

    [Fact]
    public void The_disc_bounces_for_100000_steps_inside_the_walls_and_repeats_bit_for_bit()
    {
        var first = Fly(100_000, out var disc);

        Assert.False(disc.sawNaN);
        Assert.False(disc.leftArena, $"max |x| {disc.maxX}, max |z| {disc.maxZ}");
        // Exact equality on purpose: height and rotation are frozen, so not even a rounding error
        // may creep in.
        Assert.Equal(RADIUS, disc.transform.position.Y);
        Assert.Equal(Quaternion.Identity, disc.transform.rotation);
        Assert.Equal(SPEED, disc.body.velocity.Length(), 2);
        Assert.True(disc.bounces > 2500, $"{disc.bounces} bounces");

        // The second flight gets a fresh host and arena. Its samples are compared without a
        // tolerance, since any difference at all means the simulation is not repeatable.
        var second = Fly(100_000, out _);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i].Equals(second[i]), $"sample {i}: {first[i]} vs {second[i]}");
    }
}
