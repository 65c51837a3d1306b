using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Match;

namespace Kalder.HeadsUp;

/// <summary>
/// An object handed out and taken back by an object pool: created inactive, placed and switched on when handed
/// out, and told when it comes back.
/// </summary>
public class PooledObject : Behaviour
{
    public class PooledObjectSettings
    {
        public Vector3 position;
        public bool enabled;

        public PooledObjectSettings(Vector3 position, bool enabled)
        {
            this.position = position;
            this.enabled = enabled;
        }

        public PooledObjectSettings(bool enabled) : this(Vector3.Zero, enabled) { }
    }

    /// <summary>Where returned objects are kept; the pool sets it.</summary>
    public Transform? poolParent;
    /// <summary>Hands the object back to its pool (the pool sets it); without one the object only goes inactive.</summary>
    public Action<PooledObject>? returnToPool;

    public virtual void OnCreate() => gameObject.SetActive(false);

    public virtual void Initialize(PooledObjectSettings settings)
    {
        transform.position = settings.position;
        gameObject.SetActive(settings.enabled);
    }

    public virtual void OnReturn() { }

    public void Return()
    {
        OnReturn();
        if (returnToPool != null) returnToPool(this);
        else gameObject.SetActive(false);
    }
}

/// <summary>A pooled object that adds nothing.</summary>
public class BasicPooledObject : PooledObject { }

/// <summary>
/// A pooled particle effect: its own <see cref="GameEffect"/> times it and hands it back after the lifetime.
/// The object itself sits at the origin; its particle systems are placed where the effect is wanted.
/// </summary>
public class GameEffectPooledObject : PooledObject
{
    public const string WRONG_SETTINGS = "Incorrect type of settings in Pooled Game Effect!";

    public class GameEffectSettings
    {
        public float lifetime;
        public bool useUnscaledTime;
        public List<ParticleSystem> particleSystemPrefabs = new();
    }

    public class PooledObjectGameEffectSettings : PooledObjectSettings
    {
        public GameEffectSettings gameEffectSettings;
        public Quaternion rotation;

        public PooledObjectGameEffectSettings(Vector3 position, bool enabled, Quaternion rotation, GameEffectSettings gameEffectSettings)
            : base(position, enabled)
        {
            this.rotation = rotation;
            this.gameEffectSettings = gameEffectSettings;
        }

        public PooledObjectGameEffectSettings(bool enabled, Quaternion rotation, GameEffectSettings gameEffectSettings)
            : this(Vector3.Zero, enabled, rotation, gameEffectSettings) { }
    }

    public GameEffect? gameEffect;
    public GameEffect? tempEffect;

    public override void OnCreate()
    {
        base.OnCreate();
        gameEffect = gameObject.AddComponent<GameEffect>();
        gameEffect.pooledObjectReference = this;
        gameEffect.creationType = GameEffect.CreationType.ObjectPooling;
        gameEffect.collectionType = GameEffect.CollectionType.AfterTime;
    }

    public override void Initialize(PooledObjectSettings settings)
    {
        var position = settings.position;
        base.Initialize(new PooledObjectSettings(Vector3.Zero, settings.enabled));
        if (settings is not PooledObjectGameEffectSettings effectSettings)
        {
            Debug.LogError(WRONG_SETTINGS);
            return;
        }
        if (gameEffect == null) return;
        gameEffect.lifetime = effectSettings.gameEffectSettings.lifetime;
        gameEffect.useUnscaledTime = effectSettings.gameEffectSettings.useUnscaledTime;
        var systems = new List<ParticleSystem>();
        foreach (var template in effectSettings.gameEffectSettings.particleSystemPrefabs)
        {
            if (template == null) continue;
            var system = Instantiate(template, position, effectSettings.rotation, transform);
            system.gameObject.SetActive(true);
            systems.Add(system);
        }
        gameEffect.particleSystems = systems;
        tempEffect = null;
    }

    /// <summary>Shows a copy of a whole effect template here, timed by this object's effect.</summary>
    public void Initialize(GameEffect template, Vector3 position, Quaternion rotation)
    {
        var settings = new GameEffectSettings
        {
            lifetime = template.lifetime,
            useUnscaledTime = template.useUnscaledTime,
        };
        base.Initialize(new PooledObjectSettings(Vector3.Zero, true));
        if (gameEffect == null) return;
        gameEffect.lifetime = settings.lifetime;
        gameEffect.useUnscaledTime = settings.useUnscaledTime;
        tempEffect = Instantiate(template, position, rotation, transform);
        tempEffect.gameObject.SetActive(true);
        tempEffect.enabled = false;
    }

    public override void OnReturn()
    {
        base.OnReturn();
        if (tempEffect != null) tempEffect.gameObject.SetActive(false);
        else if (gameEffect != null)
            foreach (var system in gameEffect.particleSystems)
                if (system != null) system.gameObject.SetActive(false);
        if (poolParent != null) transform.SetParent(poolParent, false);
    }
}
