/*
 * Builds the particle effects of a match in code and makes them loadable by name. Registration
 * only stores factories under a path prefix, and a factory runs when its path is loaded. Each
 * factory creates a template root carrying a GameEffect, hangs particle systems beneath it and
 * adds them to the effect's list. The one-shot looks are layered: sparks, shockwaves and puffs all
 * start from the same burst and then override parts of it, so a change to the burst reaches them
 * all. The looping block smoke is set up separately. The ring material is shared through the
 * current ContentCache.
 */
using System.Numerics;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>The particle effects of the match: bursts, explosions, the finishing flash and block smoke.</summary>
public static class EffectTemplates
{
    public const string PATH = "Effects/";

    /// <summary>
    /// The names after the prefix are the keys that Load and GameContent.FillResources ask for, so
    /// renaming one here means renaming it there. The name passed to the factory only labels the
    /// template object.
    /// </summary>
    public static void Register()
    {
        // The two explosions differ only in scale: 1.3 for the bomb against 0.9, which changes
        // particle counts, speeds and sizes but not durations.
        Resources.RegisterFactory(PATH + "BombExplosion", () => Explosion("BombExplosion", 1.3f));
        Resources.RegisterFactory(PATH + "Explosion", () => Explosion("Explosion", 0.9f));
        Resources.RegisterFactory(PATH + "ElectricPuckChange", () => Flash("ElectricPuckChange", new Color(1f, 0.95f, 0.55f, 1f), 28, 6f));
        Resources.RegisterFactory(PATH + "ElectricExplosion", () => Flash("ElectricExplosion", new Color(0.6f, 0.9f, 1f, 1f), 30, 7f));
        Resources.RegisterFactory(PATH + "FrostPuckChange", () => Flash("FrostPuckChange", new Color(0.75f, 0.92f, 1f, 1f), 22, 5f));
        Resources.RegisterFactory(PATH + "Hit", HitSpark);
        Resources.RegisterFactory(PATH + "CatchPuck", () => Burst("CatchPuck", new Color(1f, 1f, 1f, 0.9f), 10, 2.2f, 0.16f, 0.3f));
        Resources.RegisterFactory(PATH + "ThrowPuck", () => Burst("ThrowPuck", new Color(1f, 1f, 1f, 0.8f), 8, 3.5f, 0.14f, 0.25f));
        Resources.RegisterFactory(PATH + "PawnLandingParticles", () => Burst("PawnLandingParticles", new Color(0.9f, 0.88f, 0.84f, 0.9f), 12, 1.8f, 0.3f, 0.45f));
        Resources.RegisterFactory(PATH + "CoinCollectParticles", () => Burst("CoinCollectParticles", new Color(1f, 0.85f, 0.2f, 1f), 12, 3f, 0.18f, 0.4f));
        Resources.RegisterFactory(PATH + "BrokenPersistantBlock", () => Smoke("BrokenPersistantBlock"));
        Resources.RegisterFactory(PATH + "Splash", () => Burst("Splash", new Color(0.85f, 0.95f, 1f, 0.9f), 10, 2f, 0.14f, 0.4f));
    }

    /// <summary>
    /// Takes the bare name and adds the prefix itself; the result is nullable, so callers have to
    /// allow for a missing effect.
    /// </summary>
    public static GameEffect? Load(string name) => Resources.Load<GameEffect>(PATH + name);

    /// <summary>
    /// Starts an effect with no particle systems; the caller must add each one it creates to
    /// effect.particleSystems. The one-shot effects pass a lifetime longer than that of their
    /// longest-lived particles.
    /// </summary>
    private static (GameObject root, GameEffect effect) Root(string name, float lifetime)
    {
        var root = GameObject.CreateTemplate(name);
        var effect = root.AddComponent<GameEffect>();
        effect.lifetime = lifetime;
        return (root, effect);
    }

    /// <summary>A one-shot burst of soft dots that shrink away.</summary>
    public static ParticleSystem AddBurst(Transform parent, string name, Color color, int count, float speed, float size, float lifetime, float gravity = 0.6f, bool additive = false)
    {
        var go = Shapes.Empty(parent, name, Vector3.Zero);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = lifetime;
        // Lifetime, speed and size are given as ranges so the dots don't move in step. A lifetime
        // of 0.4 gives 0.24 to 0.4 seconds, and a size of 0.18 gives 0.126 to 0.234. Helpers that
        // need exact values overwrite these afterwards.
        ps.main.startLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.7f, size * 1.3f);
        ps.main.startColor = color;
        ps.main.gravityModifier = gravity;
        // Particles are simulated in world space, so those already emitted stay behind if the
        // effect's object moves.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.playOnAwake = true;
        ps.main.drag = 2f;
        // With no continuous rate, the single burst at time 0 is the sole source of particles, and
        // count is the full number emitted.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, count) });
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.15f;
        // Only switched on here, leaving the module's own curve in place; AddShockwave and AddPuff
        // set a growing curve instead.
        ps.sizeOverLifetime.enabled = true;
        ps.renderer.material = Shapes.Particle(additive);
        return ps;
    }

    private static GameEffect Burst(string name, Color color, int count, float speed, float size, float lifetime)
    {
        // The extra 0.3 seconds keeps the root's lifetime beyond the last dot: CatchPuck has dots
        // of up to 0.3 seconds and a root of 0.6.
        var (root, effect) = Root(name, lifetime + 0.3f);
        effect.particleSystems.Add(AddBurst(root.transform, "Burst", color, count, speed, size, lifetime));
        return effect;
    }

    /// <summary>Fast streaks that fly off and fade: the sparks of a hit.</summary>
    public static ParticleSystem AddSparks(Transform parent, string name, Color color, int count, float speed, float size, float lifetime)
    {
        var ps = AddBurst(parent, name, color, count, speed, size, lifetime, 0.4f, true);
        // Narrows the burst's speed range from 50–100% to 60–100% of the given speed. The stronger
        // drag set next then brakes the streaks quickly.
        ps.main.startSpeed = new MinMaxCurve(speed * 0.6f, speed);
        ps.main.drag = 4f;
        ps.renderer.renderMode = ParticleSystemRenderMode.StretchedBillboard;
        ps.renderer.lengthScale = 1.6f;
        ps.renderer.velocityScale = 0.06f;
        ps.shape.radius = 0.05f;
        return ps;
    }

    /// <summary>One flat ring of light on the floor that widens and fades: the shock of a hit or a blast.</summary>
    public static ParticleSystem AddShockwave(Transform parent, string name, Color color, float size, float lifetime)
    {
        var ps = AddBurst(parent, name, color, 1, 0f, size, lifetime, 0f, true);
        // The burst has just set random ranges for size and lifetime; fixed values replace them so
        // that the single ring has exactly the requested size and duration.
        ps.main.startSize = size;
        ps.main.startLifetime = lifetime;
        // A zero radius starts the ring at the emitter's centre instead of somewhere within the
        // burst's 0.15 sphere.
        ps.shape.radius = 0f;
        ps.renderer.renderMode = ParticleSystemRenderMode.HorizontalBillboard;
        ps.renderer.material = Ring;
        // The ring opens from 25% to 100% of its size, fast at first and flat at the end. A size
        // of 4 therefore starts 1 wide and finishes 4 wide.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.25f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f)));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(0.9f);
        // Set after AddBurst, which places the object at the parent's origin; the small lift holds
        // the flat ring just above that level.
        ps.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        return ps;
    }

    /// <summary>Soft puffs that swell and fade: dust and smoke.</summary>
    public static ParticleSystem AddPuff(Transform parent, string name, Color color, int count, float speed, float size, float lifetime, float gravity = -0.1f)
    {
        // The default gravity is negative, so puffs drift upwards where plain bursts fall.
        var ps = AddBurst(parent, name, color, count, speed, size, lifetime, gravity);
        ps.main.drag = 3.5f;
        // Puffs grow from half to 1.35 times their start size, so the largest extent exceeds the
        // size argument.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 2f), new Keyframe(1f, 1.35f, 0f, 0f)));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(1f);
        return ps;
    }

    /// <summary>
    /// Opacity over a particle's life: it starts at peak, eases to 80% of it at 35% of the life,
    /// then drops to nothing. A peak of 0.9 gives 0.9, 0.72 and 0.
    /// </summary>
    private static Gradient Fade(float peak) => new()
    {
        alphaKeys = new[] { new GradientAlphaKey(peak, 0f), new GradientAlphaKey(peak * 0.8f, 0.35f), new GradientAlphaKey(0f, 1f) },
    };

    /// <summary>
    /// Drawn once per content cache and then reused. Every shockwave built from that cache gets
    /// this same material, so altering it on one alters the others.
    /// </summary>
    private static Material Ring
    {
        get
        {
            var cache = ContentCache.Current;
            if (cache.effectRing != null) return cache.effectRing;
            var tex = new Texture2D(64, 64) { name = "Ring", mipmaps = true };
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    // Distance from the texture's centre, which lies at 31.5 because pixels run
                    // from 0 to 63; the middle of an edge is at 1 and the corners at about 1.41.
                    float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 31.5f;
                    // Opacity peaks at distance 0.82 and reaches zero at 0.66 and 0.98, so the
                    // band ends before the texture's edge and is not cut off. Squaring softens its
                    // sides: at 0.74, a is 0.5 and the stored alpha 0.25.
                    float a = Mathf.Clamp01(1f - MathF.Abs(d - 0.82f) / 0.16f);
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
                }
            tex.Apply();
            var ring = new Material(Shader.unlit, Color.white) { name = "Ring", mainTexture = tex, renderQueue = 3100, additive = true, doubleSided = true };
            ring.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
            return cache.effectRing = ring;
        }
    }

    private static GameEffect HitSpark()
    {
        var (root, effect) = Root("Hit", 0.6f);
        effect.particleSystems.Add(AddSparks(root.transform, "Sparks", new Color(1f, 0.93f, 0.7f, 1f), 9, 7f, 0.09f, 0.28f));
        // One particle with no speed or gravity: a glow that stays in place for at most 0.12
        // seconds while the sparks fly out.
        effect.particleSystems.Add(AddBurst(root.transform, "Flash", new Color(1f, 1f, 0.9f, 0.8f), 1, 0f, 0.75f, 0.12f, 0f, true));
        return effect;
    }

    /// <summary>
    /// Scale multiplies counts, speeds and sizes, while durations stay fixed. The casts drop
    /// fractions: at 1.3 the fire gets 20 particles (20.8) and the sparks 18 (18.2). The 1.6 second
    /// root outlasts the smoke, the slowest layer at 1.1.
    /// </summary>
    private static GameEffect Explosion(string name, float scale)
    {
        var (root, effect) = Root(name, 1.6f);
        effect.particleSystems.Add(AddBurst(root.transform, "Core", new Color(1f, 0.96f, 0.8f, 1f), 3, 0.5f, 1.6f * scale, 0.16f, 0f, true));
        effect.particleSystems.Add(AddBurst(root.transform, "Fire", new Color(1f, 0.62f, 0.2f, 0.9f), (int)(16 * scale), 5f * scale, 0.6f * scale, 0.4f, -0.3f, true));
        effect.particleSystems.Add(AddSparks(root.transform, "Sparks", new Color(1f, 0.85f, 0.45f, 1f), (int)(14 * scale), 11f * scale, 0.1f * scale, 0.45f));
        effect.particleSystems.Add(AddShockwave(root.transform, "Shock", new Color(1f, 0.8f, 0.5f, 0.9f), 4.2f * scale, 0.45f));
        effect.particleSystems.Add(AddPuff(root.transform, "Smoke", new Color(0.42f, 0.4f, 0.4f, 0.55f), (int)(10 * scale), 3f * scale, 0.8f * scale, 1.1f, -0.25f));
        return effect;
    }

    private static GameEffect Flash(string name, Color color, int count, float speed)
    {
        var (root, effect) = Root(name, 1.2f);
        // Sparks fly 1.3 times faster than the speed argument: 7 becomes 9.1, and AddSparks then
        // spreads that from 5.46 to 9.1.
        effect.particleSystems.Add(AddSparks(root.transform, "Sparks", color, count, speed * 1.3f, 0.1f, 0.5f));
        effect.particleSystems.Add(AddBurst(root.transform, "Glow", new Color(1f, 1f, 1f, 0.8f), 2, 0.3f, 1.5f, 0.25f, 0f, true));
        effect.particleSystems.Add(AddShockwave(root.transform, "Ring", color, 3.2f, 0.4f));
        return effect;
    }

    private static GameEffect Smoke(string name)
    {
        // Unlike the one-shot effects, this one loops and passes a lifetime of 0 to its root.
        var (root, effect) = Root(name, 0f);
        var go = Shapes.Empty(root.transform, "Smoke", new Vector3(0f, 0.1f, 0f));
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMaxCurve(1.2f, 1.8f);
        ps.main.startSpeed = new MinMaxCurve(0.3f, 0.6f);
        ps.main.startSize = new MinMaxCurve(0.3f, 0.5f);
        ps.main.startColor = new Color(0.45f, 0.45f, 0.48f, 0.55f);
        ps.main.gravityModifier = -0.05f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Five puffs a second, each living 1.2 to 1.8 seconds, keep roughly six to nine in the air
        // once the stream has settled.
        ps.emission.rateOverTime = 5f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.3f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f));
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        // Puffs fade in over the first fifth of their life, so a continuous stream shows none
        // popping into view, and are gone by the end.
        fade.alphaKeys = new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f) };
        ps.colorOverLifetime.color = fade;
        ps.renderer.material = Shapes.Particle();
        effect.particleSystems.Add(ps);
        return effect;
    }
}
