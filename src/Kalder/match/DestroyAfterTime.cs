using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>Destroys its object once the time has passed.</summary>
public class DestroyAfterTime : Behaviour
{
    public float time = 1f;
    public bool useUnscaledTime;
    public float t;

    protected override void Update()
    {
        t += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (t > time) Destroy(gameObject);
    }
}
