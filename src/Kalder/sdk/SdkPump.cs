using Kalder.Engine;

namespace Kalder;

/// <summary>Advances the SDK stand-in every frame in real time; lives across scene loads.</summary>
public sealed class SdkPump : Behaviour
{
    [ThreadStatic] private static SdkPump? instance;
    // a pump left in an earlier core of this thread (a test's, a finished bot run's) pumps nothing now
    [ThreadStatic] private static EngineCore? instanceCore;

    public static void Ensure()
    {
        if (instance != null && instanceCore == EngineCore.Current) return;
        var go = new GameObject("Pellora");
        instance = go.AddComponent<SdkPump>();
        instanceCore = EngineCore.Current;
        DontDestroyOnLoad(go);
    }

    protected override void Update() => Pellora.Update(Time.unscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
