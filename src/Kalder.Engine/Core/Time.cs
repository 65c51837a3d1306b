namespace Kalder.Engine.Core;

/// <summary>Engine time of the running core.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Longest frame the game simulates; a longer stall is cut to this.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public long frameCount;
    public bool inFixedTimeStep;
    public double fixedAccumulator;
}

public static class Time
{
    private static TimeState S => EngineCore.Current.time;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    /// <summary>Scaled frame time; inside a physics step, the step length.</summary>
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime * (S.timeScale > 0 ? 1f : 0f) : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Scaled game time in seconds; inside a physics step, the step's time.</summary>
    public static float time => (float)(S.inFixedTimeStep ? S.fixedTime : S.time);
    public static double timeAsDouble => S.inFixedTimeStep ? S.fixedTime : S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static long frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
}
