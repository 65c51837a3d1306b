/*
 * Runs particle systems on a headless host with a fixed time step and checks emission, lifetime,
 * playback state, collision and child control. Most tests go through Make, which configures a
 * template and returns its live instance; the caller then steps the host and reads counts or
 * particles. Counts and positions can be predicted because the step is fixed and the seed is set.
 * The collision test builds its own scene, as it needs a floor and a finer step.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The system is configured on a template, so the live instance starts with its settings
    /// already in place, which matters when it plays on awake. Continuous emission is turned off
    /// before setup runs, so a test gets just the particles it asks for, and setup can still
    /// override any of these defaults.
    /// </summary>
    private static (HeadlessHost host, ParticleSystem ps) Make(Action<ParticleSystem> setup, bool play = true)
    {
        var host = new HeadlessHost(0.02f);
        var template = GameObject.CreateTemplate("fx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
        ps.main.playOnAwake = play;
        ps.emission.rateOverTime = 0f;
        setup(ps);
        var live = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        return (host, live);
    }

    /// <summary>
    /// The second burst emits 3 particles at 0.5 s and again 0.2 s later. The count is thus 5 at
    /// 0.02 s, 8 at 0.52 s and 11 at 0.72 s. At 2.72 s the 2 s duration is over and, without
    /// looping, nothing more is emitted, while the 10 s lifetime keeps all 11 alive.
    /// </summary>
    [Fact]
    public void Bursts_fire_at_their_times_and_repeat_by_cycle()
    {
        var (host, ps) = Make(p =>
        {
            p.main.duration = 2f;
            p.main.loop = false;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 5f), new ParticleSystem.Burst(0.5f, 3f, 2, 0.2f) });
        });
        host.Step(1);
        Assert.Equal(5, ps.particleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(8, ps.particleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(11, ps.particleCount);
        host.StepSeconds(2f);
        Assert.Equal(11, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // particles still alive
    }

    [Fact]
    public void Rate_over_time_emits_per_second_and_particles_die_after_their_lifetime()
    {
        var (host, ps) = Make(p =>
        {
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 20f;
        });
        host.StepSeconds(0.4f);
        // 20 per second for 0.4 s is 8; the range allows for one particle still pending from
        // rounding in the summed time steps.
        Assert.InRange(ps.particleCount, 7, 8);
        host.StepSeconds(1.6f);
        // steady state: rate × lifetime
        Assert.InRange(ps.particleCount, 9, 10);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // A plain Stop ends emission but lets living particles run out. Until the last one dies
        // the system is neither playing nor stopped, and 0.6 s outlasts the 0.5 s lifetime.
        Assert.False(ps.isStopped);
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Pause_freezes_clear_empties_and_max_particles_caps()
    {
        var (host, ps) = Make(p =>
        {
            p.main.startLifetime = 5f;
            p.main.maxParticles = 12;
            p.emission.rateOverTime = 10f;
        });
        host.StepSeconds(0.5f);
        int n = ps.particleCount;
        var buffer = new ParticleSystem.Particle[16];
        ps.GetParticles(buffer);
        // Keeps one position from before the pause: an unchanged count alone would not show that
        // movement had stopped as well.
        var before = buffer[0].position;
        ps.Pause();
        Assert.True(ps.isPaused);
        host.StepSeconds(1f);
        Assert.Equal(n, ps.particleCount);
        ps.GetParticles(buffer);
        Assert.Equal(before, buffer[0].position);
        ps.Play();
        host.StepSeconds(3f);
        // About 30 more particles would be due in 3 s and none has reached its 5 s lifetime, so
        // the cap of 12 is what holds the count. Emit(30) below meets the same cap.
        Assert.Equal(12, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Emit(30);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Emit_works_without_playing_and_the_same_seed_gives_the_same_particles()
    {
        // Builds a fresh host and system per call, so the two runs have nothing in common but the
        // settings and the seed. Particles are compared by index, which means their order has to
        // repeat too.
        ParticleSystem.Particle[] Run()
        {
            var (host, ps) = Make(p => { p.shape.shapeType = ParticleSystemShapeType.Sphere; p.main.startSpeed = new MinMaxCurve(1f, 3f); }, play: false);
            ps.Emit(6);
            host.Step(10);
            var buf = new ParticleSystem.Particle[6];
            Assert.Equal(6, ps.GetParticles(buf));
            return buf;
        }
        var a = Run();
        var b = Run();
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i].position, b[i].position);
        // Guards against a trivial pass in which all particles share one position.
        Assert.NotEqual(a[0].position, a[1].position);
    }

    /// <summary>
    /// Size 0.2 means a radius of 0.1, so a particle above the floor at y = -1 may sink no lower
    /// than -0.9. Lifetime loss is a share of the start lifetime: 0.3 × 4 = 1.2 s per bounce.
    /// </summary>
    [Fact]
    public void A_collision_plane_bounces_falling_particles_and_costs_lifetime()
    {
        var host = new HeadlessHost(0.01f);
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -1f, 0);
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.2f;
        ps.main.startLifetime = 4f;
        ps.main.gravityModifier = 1f;
        ps.shape.enabled = false;
        ps.collision.enabled = true;
        ps.collision.AddPlane(floor.transform);
        ps.collision.bounce = 0.5f;
        ps.collision.lifetimeLoss = 0.3f;
        ps.Emit(1);
        var buf = new ParticleSystem.Particle[1];
        float lowest = float.MaxValue;
        bool wentUp = false;
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            ps.GetParticles(buf);
            lowest = MathF.Min(lowest, buf[0].position.Y);
            // Starting at rest under gravity, the particle can move upwards only after a bounce,
            // so one such step is proof enough.
            wentUp |= buf[0].velocity.Y > 0f;
        }
        Assert.True(lowest >= -1f + 0.1f - 1e-4f, $"sank to {lowest}");
        Assert.True(wentUp);
        // 80 steps of 0.01 s use up 0.8 s and at least one bounce takes 1.2 s, leaving about 2 s
        // of the 4.
        Assert.True(buf[0].remainingLifetime < 4f - 0.8f - 1.2f + 0.01f);

        // a slope sends the particle down its side, never through it
        floor.transform.rotation = MathX.Euler(0, 0, 45f); // up leans towards −x
        var n = floor.transform.up;
        ps.Clear();
        ps.Emit(1);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            ps.GetParticles(buf);
            // Distance is measured along the plane's normal, and the particle's centre must stay
            // one radius away. The floor was turned after AddPlane, so this also requires the
            // system to follow the transform as it is now.
            Assert.True(Vector3.Dot(buf[0].position - floor.transform.position, n) >= 0.1f - 1e-3f);
        }
        Assert.True(buf[0].position.X < -0.1f);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_unless_told_otherwise()
    {
        var (host, parent) = Make(p => { p.emission.rateOverTime = 50f; p.main.startLifetime = 1f; }, play: false);
        var childGo = new GameObject("child");
        childGo.transform.SetParent(parent.transform, false);
        var child = childGo.AddComponent<ParticleSystem>();
        child.main.playOnAwake = false;
        child.emission.rateOverTime = 50f;
        parent.Play(withChildren: false);
        host.StepSeconds(0.2f);
        Assert.True(parent.particleCount > 0);
        Assert.Equal(0, child.particleCount);
        // The parent is already playing here, yet Play must still reach the child that was left
        // out before.
        parent.Play();
        host.StepSeconds(0.2f);
        Assert.True(child.isPlaying);
        Assert.True(child.particleCount > 0);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // No step runs between Stop and these checks, so the clearing has to take effect at once,
        // in the child as well.
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());
    }
}
