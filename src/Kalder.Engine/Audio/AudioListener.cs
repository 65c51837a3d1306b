using System.Numerics;

namespace Kalder.Engine;

/// <summary>The ears of the scene: spatial sources are heard from its position. One should be enabled.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioListener? currentValue;
    private static float volumeValue = 1f;

    /// <summary>The enabled listener; none when there is no listener (spatial sources are then heard from the origin).</summary>
    public static AudioListener? current => currentValue != null && currentValue.isActiveAndEnabled ? currentValue : null;

    /// <summary>Pauses every source that does not ignore it; time stands still for their voices.</summary>
    public static bool pause { get; set; }

    public static float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public static Vector3 listenerPosition => current?.transform.position ?? Vector3.Zero;
    public static Vector3 listenerRight => current?.transform.right ?? Vector3.UnitX;

    protected internal override void OnEnable()
    {
        if (current != null && current != this)
            Debug.LogWarning($"There are two audio listeners ({current.gameObject.name}, {gameObject.name}); the last enabled one is used");
        currentValue = this;
    }

    protected internal override void OnDisable()
    {
        if (currentValue == this) currentValue = null;
    }

    internal static void ResetStatics()
    {
        currentValue = null;
        pause = false;
        volumeValue = 1f;
    }
}
