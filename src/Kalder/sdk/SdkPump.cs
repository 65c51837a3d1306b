using Kalder.Core;
using Kalder.Engine.Core;

namespace Kalder.Sdk;

/// <summary>Advances the SDK stand-in every frame in real time; lives across scene loads.</summary>
public sealed class SdkPump : Behaviour
{
    private SdkSceneObjects? kept;

    public static void Ensure()
    {
        var kept = GameContext.Current.sdkObjects;
        if (kept.pump.Get() != null) return;
        var go = new GameObject("Pellora");
        var pump = kept.pump.Set(go.AddComponent<SdkPump>());
        pump.kept = kept;
        DontDestroyOnLoad(go);
    }

    protected override void Update() => Pellora.Update(Time.unscaledDeltaTime);

    protected override void OnDestroy() => kept?.pump.Forget(this);
}
