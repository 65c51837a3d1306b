using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Sound;

namespace Kalder.Match;

/// <summary>
/// A burst of coins drawn as particles instead of coin objects: they spray out, and in their last
/// <see cref="HOMING_TIME"/> s they are pulled into the coin counter. Each is worth one coin, credited one by one
/// from <see cref="COLLECT_DELAY"/> s after the burst.
///
/// Rules:
/// - The crediting runs on the game logic, so it finishes even if the emitter is switched off meanwhile.
/// - The pull moves a particle <see cref="PULL"/> units a second straight at the counter and brakes it at the same
///   rate, so the spray bends into the counter instead of flying past it.
/// </summary>
public class CoinEmitter : GameBehaviour
{
    public const float COLLECT_DELAY = 1f;
    public const float COLLECT_GAP = 0.05f;
    public const float HOMING_TIME = 0.5f;
    public const float PULL = 30f;

    // the coin objects' range; the particles' lifetime plays that part here
    public float minDelay = 0.4f;
    public float maxDelay = 0.75f;
    public ParticleSystem? particleSystem;
    public ParticleSystem.Particle[]? particles;
    public ParticleSystem.MainModule? partMain;
    public int particlesAlivePreviously;

    protected override void Awake()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        partMain = particleSystem?.main;
    }

    public void Emit(int amount)
    {
        if (particleSystem == null || partMain == null || amount <= 0) return;
        particleSystem.Emit(amount);
        int max = Math.Max(1, partMain.maxParticles);
        // one buffer for the emitter's life: a burst needs no new one
        if (particles == null || particles.Length < max) particles = new ParticleSystem.Particle[max];
        particlesAlivePreviously = particleSystem.GetParticles(particles);
        var host = (Behaviour?)services.gameLogic ?? this;
        host.StartCoroutine(CollectSequence(amount, COLLECT_DELAY));
    }

    private IEnumerator CollectSequence(int amount, float delay)
    {
        yield return new WaitForSeconds(delay);
        for (int i = 0; i < amount; i++)
        {
            services.gameUI?.currency?.CollectCurrency(SoundNames.COIN_COUNT);
            yield return new WaitForSeconds(COLLECT_GAP);
            services.wallet.AddPending(1);
        }
    }

    protected override void LateUpdate()
    {
        if (particleSystem == null || particles == null) return;
        var target = services.gameUI?.currency?.target3D;
        if (target == null) return;
        int n = particleSystem.GetParticles(particles);
        if (n == 0) return;
        float dt = Time.deltaTime;
        var to = target.position;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            if (p.remainingLifetime >= HOMING_TIME) continue;
            var d = to - p.position;
            if (d.LengthSquared() > 1e-8f) p.position += Vector3.Normalize(d) * PULL * dt;
            p.velocity -= PULL * dt * p.velocity;
        }
        particleSystem.SetParticles(particles, n);
    }
}
