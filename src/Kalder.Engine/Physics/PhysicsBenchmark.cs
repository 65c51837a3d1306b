/*
 * Builds a fixed scene in a fresh engine core, drives it for a number of physics steps and returns
 * how many steps were completed per second of wall time. Run makes the core, lets BuildArena fill
 * it, and calls Tick for 50 untimed steps before the timed ones. Tick steers the disc and the
 * pawns from the step number and then advances the world, so a run has no random input. The core
 * that was current beforehand is made current again, even if a step throws.
 */
using System.Diagnostics;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;

namespace Kalder.Engine.Dynamics;

/// <summary>
/// A match-sized physics load: 60 static boxes (floor, walls, blocks), one bouncing disc, 6 kinematic
/// capsules walking in circles and 40 falling coins. Measures physics steps per second on its own core.
/// </summary>
public static class PhysicsBenchmark
{
    private const float STEP = 0.02f;
    private const float DISC_SPEED = 15f;

    public static double Run(int steps)
    {
        var previous = EngineCore.HasCurrent ? EngineCore.Current : null;
        var core = new EngineCore(new HeadlessGraphics(), new InjectedInput());
        try
        {
            var world = core.physics;
            var disc = BuildArena(out var pawns);
            // Step numbers run on into the timed loop at 50, so the pawns follow their circles
            // without a jump.
            for (int i = 0; i < 50; i++) Tick(world, disc, pawns, i);
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) Tick(world, disc, pawns, 50 + i);
            watch.Stop();
            // The floor of 1e-9 seconds keeps the division finite; zero steps give 0.
            return steps / Math.Max(watch.Elapsed.TotalSeconds, 1e-9);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private static void Tick(PhysicsWorld world, Rigidbody disc, Rigidbody[] pawns, int step)
    {
        var v = disc.velocity;
        v.Y = 0f;
        float len = v.Length();
        // The flattened velocity is scaled back to DISC_SPEED: (3, 0, 4) has length 5 and becomes
        // (9, 0, 12). A disc that has almost stopped has no usable direction and is sent along +Z.
        disc.velocity = len > 1e-4f ? v * (DISC_SPEED / len) : new Vector3(0f, 0f, DISC_SPEED);
        float t = step * STEP;
        for (int i = 0; i < pawns.Length; i++)
        {
            // Each pawn circles at 0.8 radians a second with radius 1, 60 degrees ahead of the one
            // before it.
            float a = t * 0.8f + i * MathF.PI / 3f;
            float cz = i < 3 ? -4f : 4f;
            pawns[i].MovePosition(new Vector3((i % 3 - 1) * 2.5f + MathF.Cos(a), 1f, cz + MathF.Sin(a)));
        }
        world.Step(STEP);
    }

    private static Rigidbody BuildArena(out Rigidbody[] pawns)
    {
        var slippery = new PhysicMaterial("bench walls") { bounciness = 1f, dynamicFriction = 0f, staticFriction = 0f };
        BoxCollider Box(Vector3 at, Vector3 size)
        {
            var go = new GameObject("static");
            go.transform.position = at;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.material = slippery;
            return box;
        }

        Box(new Vector3(0, -0.5f, 0), new Vector3(12, 1, 20));
        Box(new Vector3(-5.5f, 0.5f, 0), new Vector3(1, 2, 20));
        Box(new Vector3(5.5f, 0.5f, 0), new Vector3(1, 2, 20));
        Box(new Vector3(0, 0.5f, -9.5f), new Vector3(12, 2, 1));
        Box(new Vector3(0, 0.5f, 9.5f), new Vector3(12, 2, 1));
        for (int i = 0; i < 55; i++)
        {
            // Eleven blocks to a row, rows alternating between the two ends: i = 35 gives column 2
            // and row 3, so x = -2.4 and z = -6 + 0.8 = -5.2.
            float x = -4f + (i % 11) * 0.8f;
            float z = (i / 11 % 2 == 0 ? 6f : -6f) + i / 22 * 0.8f;
            Box(new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.6f, 0.6f));
        }

        var discObject = new GameObject("disc");
        discObject.transform.position = new Vector3(0.3f, 0.3f, 0f);
        var discShape = discObject.AddComponent<SphereCollider>();
        discShape.radius = 0.3f;
        discShape.material = slippery;
        var disc = discObject.AddComponent<Rigidbody>();
        disc.useGravity = false;
        disc.drag = disc.angularDrag = 0f;
        disc.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        disc.velocity = Vector3.Normalize(new Vector3(1f, 0f, 0.37f)) * DISC_SPEED;

        pawns = new Rigidbody[6];
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("pawn");
            go.transform.position = new Vector3((i % 3 - 1) * 2.5f + 1f, 1f, i < 3 ? -4f : 4f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.height = 2f;
            pawns[i] = go.AddComponent<Rigidbody>();
            pawns[i].isKinematic = true;
        }

        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("coin");
            // As 8 and 5 share no factor, the 40 coins all get different x and z cells, in five
            // layers from y = 1 to y = 3.
            go.transform.position = new Vector3(-3.5f + (i % 8) * 1f, 1f + (i / 8) * 0.5f, -2f + (i % 5) * 1f);
            go.transform.rotation = MathX.Euler(i * 7f, i * 31f, i * 13f);
            var coin = go.AddComponent<BoxCollider>();
            coin.size = new Vector3(0.4f, 0.08f, 0.4f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 0.1f;
        }
        return disc;
    }
}
