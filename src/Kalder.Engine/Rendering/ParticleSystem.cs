/*
 * Spawns, moves and kills particles on the CPU, with emission, shape, colour and collision
 * settings held in small module objects that are read as the simulation runs. Each update reaches
 * Step, which lets Emission add particles through Spawn, then has Integrate age, move and bounce
 * them, and finally checks whether the stop action is due. Live particles fill the first count
 * slots of one array, so removal moves the last one into the gap and order is not kept. Random
 * choices draw from one sequence, which must be seeded before the first draw, so adding or moving
 * a draw changes the results for a fixed seed. Enabling only registers the system; its first
 * update decides whether it plays by itself.
 */
using System.Numerics;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Rendering;

public enum ParticleSystemCurveMode { Constant, TwoConstants, Curve, TwoCurves }
public enum ParticleSystemGradientMode { Color, TwoColors, Gradient, TwoGradients }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle }
public enum ParticleSystemRenderMode { Billboard, StretchedBillboard, HorizontalBillboard, Mesh }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }

/// <summary>A value that is a constant, a random pick between two constants, or a curve over time (× multiplier).</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin, constantMax;
    public AnimationCurve? curveMin, curveMax;
    /// <summary>
    /// Scales the two curve modes; the constant modes ignore it.
    /// </summary>
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; curveMin = curveMax = null; curveMultiplier = 1f; }
    public MinMaxCurve(float min, float max) { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curveMin = curveMax = null; curveMultiplier = 1f; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) { mode = ParticleSystemCurveMode.Curve; constantMin = constantMax = 0f; curveMin = null; curveMax = curve; curveMultiplier = multiplier; }

    /// <summary>
    /// Reading returns constantMax whatever the mode, so a value built from a curve reads as 0.
    /// Writing also switches the mode to Constant, and any curves stay stored but unused.
    /// </summary>
    public float constant { readonly get => constantMax; set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; } }

    public static implicit operator MinMaxCurve(float v) => new(v);

    /// <summary>The value at normalised time t with a random pick in [0, 1].</summary>
    public readonly float Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
        ParticleSystemCurveMode.Curve => (curveMax?.Evaluate(t) ?? 1f) * curveMultiplier,
        _ => Mathf.LerpUnclamped(curveMin?.Evaluate(t) ?? 0f, curveMax?.Evaluate(t) ?? 1f, random) * curveMultiplier,
    };
}

/// <summary>A colour that is fixed, a random pick between two colours, or a gradient.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin, colorMax;
    public Gradient? gradientMin, gradientMax;

    public MinMaxGradient(Color c) { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = c; gradientMin = gradientMax = null; }
    public MinMaxGradient(Color min, Color max) { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; gradientMin = gradientMax = null; }
    public MinMaxGradient(Gradient g) { mode = ParticleSystemGradientMode.Gradient; colorMin = colorMax = Color.white; gradientMin = null; gradientMax = g; }

    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; } }
    /// <summary>
    /// Assigning switches the mode to Gradient; a null gradient then evaluates to white.
    /// </summary>
    public Gradient? gradient { readonly get => gradientMax; set { gradientMax = value; mode = ParticleSystemGradientMode.Gradient; } }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>
    /// Only the gradient modes look at t and only the two-value modes look at random. A missing
    /// gradient counts as white, which leaves a colour unchanged when multiplied in.
    /// </summary>
    public readonly Color Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Color => colorMax,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, random),
        ParticleSystemGradientMode.Gradient => gradientMax?.Evaluate(t) ?? Color.white,
        _ => Color.LerpUnclamped(gradientMin?.Evaluate(t) ?? Color.white, gradientMax?.Evaluate(t) ?? Color.white, random),
    };
}

/// <summary>
/// CPU particles simulated in the animation phase of each frame and drawn as camera-facing quads (or meshes).
/// Deterministic for a given <see cref="randomSeed"/> when <see cref="useAutoRandomSeed"/> is off.
/// </summary>
public sealed class ParticleSystem : Behaviour, IAnimationUpdater
{
    [Serializable]
    public sealed class MainModule
    {
        /// <summary>
        /// Seconds per cycle. The simulation raises it to at least 0.001 wherever it divides by it
        /// or loops over it.
        /// </summary>
        public float duration = 5f;
        public bool loop = true;
        /// <summary>
        /// Evaluated once per start, in PlaySelf; looping does not apply it again.
        /// </summary>
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Degrees about the view axis.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        /// <summary>
        /// Multiplies each step's time. At zero or below, Step returns early, so nothing ages and
        /// no stop action runs.
        /// </summary>
        public float simulationSpeed = 1f;
        /// <summary>
        /// Checked when a particle is spawned or set, so lowering it leaves live particles to die
        /// naturally.
        /// </summary>
        public int maxParticles = 1000;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
        /// <summary>Velocity lost per second, as a fraction (simple air drag).</summary>
        public float drag;
    }

    [Serializable]
    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        /// <summary>How many times the burst fires per cycle of the system (0 = every interval for ever).</summary>
        public int cycleCount;
        /// <summary>
        /// Seconds between firings, raised to at least 0.001 in FireBursts so that an endless burst
        /// still moves forward in time.
        /// </summary>
        public float repeatInterval;
        /// <summary>
        /// Chance from 0 to 1, rolled afresh for each firing. The constructors set it to 1, but a
        /// default Burst has 0.
        /// </summary>
        public float probability;

        public Burst(float time, float count) : this(time, count, 1, 0.01f) { }
        public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
        { this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval; probability = 1f; }
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>
        /// Particles per second. It is evaluated with a fixed pick of 0.5, so two constants of 10
        /// and 20 give a steady 15.
        /// </summary>
        public MinMaxCurve rateOverTime = 10f;
        public List<Burst> bursts = new();
        public int burstCount => bursts.Count;
        public void SetBursts(Burst[] value) { bursts.Clear(); bursts.AddRange(value); }
        public Burst GetBurst(int i) => bursts[i];
        public void SetBurst(int i, Burst b) => bursts[i] = b;
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
        public float radiusThickness = 1f;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>
        /// Used by the box alone, as its full edge lengths; the round shapes use radius.
        /// </summary>
        public Vector3 scale = Vector3.One;
        public Vector3 position;
        /// <summary>Euler degrees; the cone, circle and hemisphere point along the rotated +z.</summary>
        public Vector3 rotation;
        /// <summary>
        /// Blend from the shape's own direction (0) to a random one (1), clamped to that range.
        /// </summary>
        public float randomDirectionAmount;
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = new(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        public float sizeMultiplier = 1f;
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = Color.white;
    }

    [Serializable]
    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Degrees per second.</summary>
        public MinMaxCurve z = 45f;
    }

    [Serializable]
    public sealed class CollisionModule
    {
        public bool enabled;
        /// <summary>Each plane passes through its transform's position with its up axis as the normal.</summary>
        public List<Transform?> planes = new();
        /// <summary>Fraction of the normal speed kept after a bounce.</summary>
        public float bounce = 1f;
        /// <summary>Fraction of the tangential speed lost on a bounce.</summary>
        public float dampen;
        /// <summary>Fraction of its start lifetime a particle loses on each bounce.</summary>
        public float lifetimeLoss;
        public float radiusScale = 1f;
        public float minKillSpeed;
        public int planeCount => planes.Count;
        /// <summary>
        /// Pads the list with nulls up to the index, so planes may be set in any order; Collide
        /// skips the empty entries.
        /// </summary>
        public void SetPlane(int index, Transform? plane)
        {
            while (planes.Count <= index) planes.Add(null);
            planes[index] = plane;
        }
        public Transform? GetPlane(int index) => index < planes.Count ? planes[index] : null;
        public void AddPlane(Transform plane) => planes.Add(plane);
        /// <summary>
        /// Removing shifts later planes down by one index. An index past the end is ignored.
        /// </summary>
        public void RemovePlane(int index) { if (index < planes.Count) planes.RemoveAt(index); }
    }

    [Serializable]
    public sealed class RendererModule
    {
        public Material? material;
        public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
        public Mesh? mesh;
        public int sortingOrder;
        /// <summary>Stretched billboards: length = size × lengthScale + speed × velocityScale.</summary>
        public float lengthScale = 1f;
        public float velocityScale = 0.05f;
        public bool enabled = true;
    }

    /// <summary>
    /// Position and velocity are in world space or in the system's own space, according to
    /// main.simulationSpace; changing that setting does not convert live particles.
    /// </summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float startLifetime;
        public float remainingLifetime;
        public float startSize;
        public Color startColor;
        public float rotation;
        public float angularVelocity;
        public uint randomSeed;

        /// <summary>
        /// Runs from 0 at birth to 1 at death: a particle with 4 of its 5 seconds left is at 0.2. A
        /// start lifetime of zero or less counts as fully aged, which avoids the division.
        /// </summary>
        public readonly float normalizedAge => startLifetime <= 0 ? 1f : Mathf.Clamp01(1f - remainingLifetime / startLifetime);
        public readonly float GetCurrentSize(ParticleSystem system) => system.SizeOf(in this);
        public readonly Color GetCurrentColor(ParticleSystem system) => system.ColorOf(in this);
    }

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public RotationOverLifetimeModule rotationOverLifetime = new();
    public CollisionModule collision = new();
    public RendererModule renderer = new();
    public bool useAutoRandomSeed = true;
    public uint randomSeed;
    /// <summary>Called once the system stopped and its last particle died, when the stop action is Callback.</summary>
    [NonSerialized] public Action? stopped;

    /// <summary>
    /// Only slots 0 to count - 1 are live; later slots may still hold dead particles.
    /// </summary>
    private Particle[] particles = new Particle[16];
    private int count;
    /// <summary>
    /// systemTime is the position in the cycle, delayLeft the start delay still to run, and
    /// emitDebt the fraction of a particle owed from earlier steps.
    /// </summary>
    private float systemTime, delayLeft, emitDebt;
    /// <summary>
    /// playing stays true after emission ends by itself, until the last particle dies. stopNotified
    /// starts true so that a system that has never run does not trigger its stop action.
    /// </summary>
    private bool playing, emitting, paused, stopNotified = true, pendingAutoPlay;
    /// <summary>
    /// Zero means not seeded yet.
    /// </summary>
    private uint rng;
    /// <summary>
    /// Firings so far in this cycle, by index in emission.bursts; reordering that list in mid-cycle
    /// gives bursts each other's counts.
    /// </summary>
    private int[] burstFired = new int[4];
    /// <summary>
    /// Remembered so that OnDisable unregisters from the same engine, even if another is current by
    /// then.
    /// </summary>
    private EngineCore? registeredIn;
    private static uint autoSeed { get => EngineServices.OfThread.particleSeed; set => EngineServices.OfThread.particleSeed = value; }

    public int particleCount => count;
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isEmitting => emitting && !paused;
    /// <summary>
    /// Stays false after a plain Stop until the remaining particles have died.
    /// </summary>
    public bool isStopped => !playing && !paused && count == 0;
    /// <summary>The system's own clock within the current cycle, in seconds.</summary>
    public float time { get => systemTime; set => systemTime = Math.Max(0f, value); }

    /// <summary>Emitting, or particles still alive (in this system or, with children, below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>(true))
                if (ps.emitting || ps.count > 0) return true;
            return false;
        }
        return emitting || count > 0;
    }

    /// <summary>
    /// Live particles and play state survive disabling, but with playOnAwake set the first update
    /// after enabling clears them and starts afresh.
    /// </summary>
    protected internal override void OnEnable()
    {
        registeredIn = EngineCore.Current;
        registeredIn.RegisterAnimated(this);
        RenderWorld.Add(RenderWorld.Of(registeredIn).particleSystems, this);
        // decided on the first update, so code that adds and then configures the system is obeyed
        pendingAutoPlay = true;
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null)
        {
            registeredIn.UnregisterAnimated(this);
            RenderWorld.Of(registeredIn).particleSystems.Remove(this);
        }
        registeredIn = null;
    }

    // ---------------------------------------------------------------- control

    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var ps in Family()) ps.PlaySelf();
        else PlaySelf();
    }

    /// <summary>
    /// The default lets live particles finish their lives. The stop action does not run here but in
    /// a later Step that finds the system empty.
    /// </summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) foreach (var ps in Family()) ps.StopSelf(behavior);
        else StopSelf(behavior);
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) foreach (var ps in Family()) ps.paused = true;
        else paused = true;
    }

    /// <summary>
    /// Removes particles without touching the play state, so an emitting system carries on filling
    /// up.
    /// </summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) foreach (var ps in Family()) ps.ClearSelf();
        else ClearSelf();
    }

    /// <summary>Emits particles at once, whether or not the system is playing.</summary>
    public void Emit(int n)
    {
        // A system that has not been played has no seed yet, and the generator would return
        // nothing but zeros from a zero state.
        EnsureSeeded();
        for (int i = 0; i < n; i++) Spawn();
        // Arms the stop action even though Play was not called, so it runs once these particles
        // are gone.
        if (n > 0) stopNotified = false;
    }

    /// <summary>Advances the system by t seconds (tests, warm starts).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = false)
    {
        foreach (var ps in withChildren ? Family() : new[] { this })
        {
            if (restart) { ps.ClearSelf(); ps.PlaySelf(); }
            // All of t is handed over as a single step, and a paused system ignores it.
            ps.Step(t);
        }
    }

    private ParticleSystem[] Family() => gameObject.GetComponentsInChildren<ParticleSystem>(true);

    private void PlaySelf()
    {
        // An explicit Play settles the question of automatic play; otherwise the next update would
        // wipe this start and begin again.
        pendingAutoPlay = false;
        EnsureSeeded();
        // Resuming a playing system keeps its clock, bursts and particles. One that was paused
        // while not playing falls through to a normal start.
        if (paused) { paused = false; if (playing) return; }
        // Playing a system that already emits does nothing, but one that has finished emitting and
        // is only waiting for its last particles starts a new run.
        if (playing && emitting) return;
        playing = true; emitting = true; stopNotified = false;
        systemTime = 0f; emitDebt = 0f;
        delayLeft = main.startDelay.Evaluate(0f, Random01());
        ResetBursts();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        // Lets a Stop made before the first update cancel automatic play.
        pendingAutoPlay = false;
        playing = false; emitting = false; paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
    }

    private void ClearSelf() => count = 0;

    private void ResetBursts()
    {
        // The old counts can be dropped because everything is zeroed next; FireBursts, which grows
        // the array in mid-cycle, has to copy them.
        if (burstFired.Length < emission.bursts.Count) burstFired = new int[emission.bursts.Count * 2];
        Array.Clear(burstFired);
    }

    private void EnsureSeeded()
    {
        // Once seeded the sequence just continues, so a new randomSeed takes effect only through
        // ResetRandom.
        if (rng != 0) return;
        uint seed = useAutoRandomSeed ? (autoSeed = autoSeed * 1664525u + 1013904223u) : randomSeed;
        // Zero would both read as unseeded and lock the xorshift generator at zero, so a fixed
        // non-zero value replaces it.
        rng = seed == 0 ? 0x6D2B79F5u : seed;
    }

    /// <summary>Restarts the random sequence from <see cref="randomSeed"/>.</summary>
    public void ResetRandom() { rng = 0; EnsureSeeded(); }

    /// <summary>
    /// Steps a 32-bit xorshift and scales its top 24 bits by 1/2^24, giving a value from 0 up to
    /// but not including 1.
    /// </summary>
    private float Random01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    // ---------------------------------------------------------------- simulation

    void IAnimationUpdater.AnimationUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (pendingAutoPlay)
        {
            pendingAutoPlay = false;
            // The flags are cleared first so that PlaySelf takes its full start path instead of
            // resuming or returning early.
            if (main.playOnAwake) { count = 0; playing = emitting = paused = false; PlaySelf(); }
        }
        if (paused) return;
        Step(main.useUnscaledTime ? unscaledDeltaTime : deltaTime);
    }

    /// <summary>
    /// Emission comes before Integrate, so new particles also age and move by the whole step in
    /// which they are born.
    /// </summary>
    private void Step(float dt)
    {
        if (paused) return;
        dt *= main.simulationSpeed;
        if (dt <= 0f) return;
        if (emitting) Emission(dt);
        Integrate(dt);
        if (!emitting && count == 0 && !stopNotified)
        {
            // Set before the action runs, so a callback that calls Play can start a new run
            // without its state being overwritten here.
            stopNotified = true;
            playing = false;
            switch (main.stopAction)
            {
                case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
                case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
                case ParticleSystemStopAction.Callback: stopped?.Invoke(); break;
            }
        }
    }

    private void Emission(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // The time left over after the delay is still used for emission: with 0.5 s of delay
            // left and a step of 0.6 s, 0.1 s is emitted.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float duration = MathF.Max(main.duration, 1e-3f);
        // Splits the step at cycle ends. With a duration of 5, a clock at 4.9 and a step of 0.3,
        // it emits 0.1 s, wraps to 0, then emits the remaining 0.2 s.
        while (dt > 0f && emitting)
        {
            float step = MathF.Min(dt, duration - systemTime);
            float from = systemTime, to = systemTime + step;
            if (emission.enabled)
            {
                // Carrying the fraction keeps the rate right at any frame rate: 10 per second over
                // 0.25 s gives 2.5, so 2 spawn and 0.5 stays; the next such step reaches 3 and
                // spawns 3.
                emitDebt += emission.rateOverTime.Evaluate(from / duration, 0.5f) * step;
                int n = (int)emitDebt;
                emitDebt -= n;
                for (int i = 0; i < n; i++) Spawn();
                FireBursts(from, to);
            }
            // Advanced after spawning, so that Spawn evaluates its start values at the beginning
            // of this slice.
            systemTime = to;
            dt -= step;
            // The tolerance absorbs rounding, which could otherwise leave a sliver of the cycle to
            // be stepped through.
            if (systemTime >= duration - 1e-6f)
            {
                // Burst counts restart with each cycle, while emitDebt carries over so that
                // looping loses no fraction.
                if (main.loop) { systemTime = 0f; ResetBursts(); }
                else emitting = false;
            }
        }
    }

    private void FireBursts(float from, float to)
    {
        var list = emission.bursts;
        if (burstFired.Length < list.Count) { var nb = new int[list.Count * 2]; Array.Copy(burstFired, nb, burstFired.Length); burstFired = nb; }
        for (int b = 0; b < list.Count; b++)
        {
            var burst = list[b];
            float interval = MathF.Max(burst.repeatInterval, 1e-3f);
            // One step may fire a burst several times: with time 0, three cycles and an interval
            // of 0.01, a step from 0 to 0.016 fires at 0 and 0.01 and leaves 0.02 for later.
            while (burst.cycleCount <= 0 || burstFired[b] < burst.cycleCount)
            {
                float at = burst.time + burstFired[b] * interval;
                // A firing exactly at the end of a slice waits for the next one, except at the end
                // of the cycle, where no later slice would catch it.
                bool due = at < to || (at <= to && to >= MathF.Max(main.duration, 1e-3f) - 1e-6f);
                if (!due) break;
                // Counted before the roll, so a failed chance uses up the firing and the loop
                // still advances.
                burstFired[b]++;
                if (burst.probability < 1f && Random01() > burst.probability) continue;
                // The count is picked anew for each firing and rounded to the nearest whole
                // number, with halves going to the even one: 2.5 gives 2.
                int n = (int)MathF.Round(burst.count.Evaluate(from / MathF.Max(main.duration, 1e-3f), Random01()));
                for (int i = 0; i < n; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        // At the limit the request is dropped silently, before any random number is drawn.
        if (count >= Math.Max(0, main.maxParticles)) return;
        // Doubles the array up to the particle limit: 512 slots become 1000 under the default
        // maximum.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(16, main.maxParticles)));
        float norm = systemTime / MathF.Max(main.duration, 1e-3f);
        ShapePoint(out var pos, out var dir);
        float speed = main.startSpeed.Evaluate(norm, Random01());
        var vel = dir * speed;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            // Rotation alone is applied, so the object's scale moves the spawn point but does not
            // change the speed.
            vel = Vector3.Transform(vel, transform.rotation);
        }
        float life = MathF.Max(1e-3f, main.startLifetime.Evaluate(norm, Random01()));
        // The slot may hold a dead particle's data, so each field has to be written; a field added
        // to Particle needs a line here too.
        ref var p = ref particles[count++];
        p.position = pos;
        p.velocity = vel;
        p.startLifetime = life;
        p.remainingLifetime = life;
        p.startSize = main.startSize.Evaluate(norm, Random01());
        p.startColor = main.startColor.Evaluate(norm, Random01());
        p.rotation = main.startRotation.Evaluate(norm, Random01());
        p.randomSeed = (uint)(Random01() * uint.MaxValue);
        // Fixed at birth from the start of the curve, so switching the module on or off later
        // affects new particles only.
        p.angularVelocity = rotationOverLifetime.enabled ? rotationOverLifetime.z.Evaluate(0f, (p.randomSeed & 0xFFFF) / 65535f) : 0f;
        stopNotified = false;
    }

    /// <summary>
    /// Gives a start point and direction in the system's own space. Direction has unit length, or
    /// is zero if the random blend cancels it out.
    /// </summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float thick = Mathf.Clamp01(s.radiusThickness);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = UnitSphere();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                // The cube root spreads points evenly through a full ball, where a plain random
                // radius would crowd the centre. Thickness 0 always gives the full radius;
                // thickness 0.5 with a draw of 0.125 gives 0.75 of it.
                float r = s.radius * (1f - thick * (1f - MathF.Cbrt(Random01())));
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = Random01() * MathF.Tau;
                // The square root does for a disc's area what the cube root does for a ball.
                float rr = MathF.Sqrt(1f - thick * Random01());
                float x = MathF.Cos(a) * rr, y = MathF.Sin(a) * rr;
                pos = new Vector3(x * s.radius, y * s.radius, 0f);
                // Tilt grows with distance from the axis: at 25 degrees a rim particle leaves at
                // 25, and one halfway out at about 13. The clamp stops short of 90, where the
                // tangent blows up.
                float spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * MathX.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(x * spread, y * spread, 1f));
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = Random01() * MathF.Tau;
                float rr = s.radius * MathF.Sqrt(1f - thick * Random01());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * rr;
                break;
            }
            default:
            {
                // Picks from the whole volume of a centred box; radiusThickness has no effect
                // here.
                pos = new Vector3((Random01() - 0.5f) * s.scale.X, (Random01() - 0.5f) * s.scale.Y, (Random01() - 0.5f) * s.scale.Z);
                dir = Vector3.UnitZ;
                break;
            }
        }
        if (s.randomDirectionAmount > 0f) dir = MathX.NormalizedOrZero(Vector3.Lerp(dir, UnitSphere(), Mathf.Clamp01(s.randomDirectionAmount)));
        if (s.rotation != Vector3.Zero)
        {
            var q = MathX.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        // Added after the rotation, so the offset itself is not turned.
        pos += s.position;
    }

    private Vector3 UnitSphere()
    {
        // An even height plus an even angle covers the sphere's surface uniformly. The Max keeps
        // rounding from putting a negative number under the root.
        float z = Random01() * 2f - 1f, a = Random01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void Integrate(float dt)
    {
        if (count == 0) return;
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        float gm = main.gravityModifier.Evaluate(systemTime / MathF.Max(main.duration, 1e-3f), 0.5f);
        var gravity = new Vector3(0f, -9.81f * gm, 0f);
        Matrix4x4 toWorld = Matrix4x4.Identity, toLocal = Matrix4x4.Identity;
        Quaternion rot = Quaternion.Identity;
        bool collide = collision.enabled && collision.planes.Count > 0;
        if (!world)
        {
            rot = transform.rotation;
            // Turned into the system's own space so that particles still fall straight down in the
            // world when the object is rotated.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(rot));
            if (collide) { toWorld = transform.localToWorldMatrix; Matrix4x4.Invert(toWorld, out toLocal); }
        }
        // With drag 0.5 and a step of 0.1 s, 0.95 of the velocity is kept. The floor at 0 stops a
        // large drag or a long step from reversing the motion.
        float dragKeep = main.drag > 0f ? MathF.Max(0f, 1f - main.drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                particles[i] = particles[--count];
                // The last particle now sits in this slot and has not been processed, so the index
                // is visited again.
                i--;
                continue;
            }
            // Velocity is updated before position, so gravity and drag already affect this step's
            // movement.
            p.velocity = (p.velocity + gravity * dt) * dragKeep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            if (collide && !Collide(ref p, world, toWorld, toLocal, rot))
            {
                particles[i] = particles[--count];
                i--;
            }
        }
    }

    /// <summary>Bounces a particle off the collision planes; false when it dies of it.</summary>
    private bool Collide(ref Particle p, bool world, Matrix4x4 toWorld, Matrix4x4 toLocal, Quaternion rot)
    {
        var c = collision;
        // Planes live in world space, so a local particle is tested there and converted back only
        // if it hit something.
        var pos = world ? p.position : Vector3.Transform(p.position, toWorld);
        var vel = world ? p.velocity : Vector3.Transform(p.velocity, rot);
        float radius = SizeOf(in p) * 0.5f * c.radiusScale;
        bool hit = false;
        foreach (var plane in c.planes)
        {
            if (plane is null || plane.destroyed) continue;
            var n = MathX.NormalizedOrZero(plane.up);
            if (n == Vector3.Zero) continue;
            float d = Vector3.Dot(pos - plane.position, n) - radius;
            float vn = Vector3.Dot(vel, n);
            // d is the gap between the particle's edge and the plane, negative when it has sunk
            // in. A particle already moving away is left alone, so it does not bounce twice on its
            // way out.
            if (d >= 0f || vn >= 0f) continue;
            var normalPart = n * vn;
            var tangent = (vel - normalPart) * (1f - Mathf.Clamp01(c.dampen));
            // With velocity (3, -4, 0), an upward normal, bounce 0.5 and dampen 0.1, the result is
            // (2.7, 2, 0).
            vel = tangent - normalPart * MathF.Max(0f, c.bounce);
            // d is negative here, so this pushes the particle out along the normal until it just
            // touches. Later planes in the list see the corrected position and velocity.
            pos -= n * d;
            p.remainingLifetime -= c.lifetimeLoss * p.startLifetime;
            hit = true;
        }
        if (!hit) return true;
        // The speed is measured after the bounce; a minKillSpeed of 0 turns this check off.
        if (p.remainingLifetime <= 0f || (c.minKillSpeed > 0f && vel.Length() < c.minKillSpeed)) return false;
        if (world) { p.position = pos; p.velocity = vel; }
        else { p.position = Vector3.Transform(pos, toLocal); p.velocity = Vector3.Transform(vel, Quaternion.Inverse(rot)); }
        return true;
    }

    internal float SizeOf(in Particle p)
    {
        float s = p.startSize;
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.size.Evaluate(p.normalizedAge, (p.randomSeed & 0xFF) / 255f) * sizeOverLifetime.sizeMultiplier;
        return s;
    }

    internal Color ColorOf(in Particle p)
    {
        var c = p.startColor;
        // Multiplies the start colour rather than replacing it. The pick comes from the particle's
        // stored seed, so it stays the same throughout its life instead of flickering.
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(p.normalizedAge, (p.randomSeed >> 8 & 0xFF) / 255f);
        return c;
    }

    // ---------------------------------------------------------------- particle access

    /// <summary>Copies the live particles into the buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of the buffer.</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        // The size is limited by the buffer and by maxParticles, so extra entries are ignored.
        size = Math.Clamp(size, 0, Math.Min(buffer.Length, Math.Max(0, main.maxParticles)));
        if (particles.Length < size) particles = new Particle[size];
        Array.Copy(buffer, particles, size);
        count = size;
        // Dead entries are dropped from the end backwards, so the particle moved into a gap has
        // already been checked.
        for (int i = count - 1; i >= 0; i--)
            if (particles[i].remainingLifetime <= 0f) particles[i] = particles[--count];
        if (count > 0) stopNotified = false;
    }

    /// <summary>
    /// A view of the array itself, not a copy: stepping changes its contents, and growth in Spawn
    /// moves the particles to a new array, so fetch it again after either.
    /// </summary>
    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);
    internal bool isWorldSpace => main.simulationSpace == ParticleSystemSimulationSpace.World;
}
