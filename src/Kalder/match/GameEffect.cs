using System.Collections.Immutable;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.HeadsUp;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>A particle effect object: its particle systems and a lifetime after which it removes itself.</summary>
public class GameEffect : Behaviour
{
    public List<ParticleSystem> particleSystems = new();
    /// <summary>Seconds of game time before the effect removes itself; 0 or less keeps it.</summary>
    public float lifetime = 2f;
    public bool playOnEnable = true;
    /// <summary>The lifetime runs in real time (effects shown while the game is paused).</summary>
    public bool useUnscaledTime;
    public enum CreationType { Instantiate, ObjectPooling }
    public enum CollectionType { AfterTime, Manual }
    public CreationType creationType;
    public CollectionType collectionType;
    /// <summary>The pooled object that owns this effect; a pooled effect is handed back instead of destroyed.</summary>
    public PooledObject? pooledObjectReference;

    private float age;

    /// <summary>Creates an effect from a template; a missing template gives null.</summary>
    public static GameEffect? Spawn(GameEffect? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template == null) return null;
        return Instantiate(template, position, rotation, parent);
    }

    protected override void Awake()
    {
        if (particleSystems.Count == 0) particleSystems.AddRange(GetComponentsInChildren<ParticleSystem>(true));
    }

    protected override void OnEnable()
    {
        age = 0f;
        if (playOnEnable) PlayAllParticleSystems();
    }

    protected override void Update()
    {
        if (lifetime <= 0f) return;
        age += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (age >= lifetime) Kill();
    }

    public void Kill()
    {
        if (creationType == CreationType.ObjectPooling && pooledObjectReference != null)
        {
            age = 0f;
            pooledObjectReference.Return();
            return;
        }
        Destroy(gameObject);
    }

    /// <summary>The full-bright bursts that light up the screen for an instant; reduced motion leaves them out.</summary>
    public static readonly ImmutableArray<string> FLASH_PARTS = ["Flash", "Glow"];

    public void PlayAllParticleSystems()
    {
        foreach (var p in particleSystems)
        {
            if (p == null) continue;
            if (Prefs.reduceMotion && IsFlash(p)) p.gameObject.SetActive(false);
            else
            {
                if (IsFlash(p) && !p.gameObject.activeSelf) p.gameObject.SetActive(true); // a pooled effect outlives the setting
                p.Play();
            }
        }
    }

    public static bool IsFlash(ParticleSystem p) => FLASH_PARTS.Contains(p.gameObject.name);

    public void StopAllParticleSystems()
    {
        foreach (var p in particleSystems) if (p != null) p.Stop();
    }

    public void PauseAllParticleSystems()
    {
        foreach (var p in particleSystems) if (p != null) p.Pause();
    }

    public void ClearAllParticleSystems()
    {
        foreach (var p in particleSystems) if (p != null) p.Clear();
    }

    public void SetParticleColor(Color color)
    {
        foreach (var p in particleSystems) if (p != null) p.main.startColor = color;
    }

    public void SetParticleMaterial(Material? material)
    {
        if (material == null) return;
        foreach (var p in particleSystems) if (p != null) p.renderer.material = material;
    }

    /// <summary>Makes the plane the first collision plane of every particle system.</summary>
    public void SetParticleCollisionPlane(Transform? plane)
    {
        if (plane == null) return;
        foreach (var p in particleSystems)
        {
            if (p == null || !p.collision.enabled) continue;
            if (p.collision.planeCount == 0) p.collision.AddPlane(plane);
            else p.collision.SetPlane(0, plane);
        }
    }
}
