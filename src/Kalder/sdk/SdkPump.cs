using Kalder.Engine;

namespace Kalder;

/// <summary>Advances the SDK stand-in every frame in real time; lives across scene loads.</summary>
public sealed class SdkPump : Behaviour
{
    [ThreadStatic] private static SdkPump? instance;

    public static void Ensure()
    {
        if (instance != null) return;
        var go = new GameObject("Pellora");
        instance = go.AddComponent<SdkPump>();
        DontDestroyOnLoad(go);
    }

    protected override void Update() => Pellora.Update(Time.unscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
