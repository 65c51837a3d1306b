using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Sound;

/// <summary>The ears of the scene: spatial sources are heard from its position. One should be enabled.</summary>
public sealed class AudioListener : Behaviour
{
    internal sealed class State
    {
        public AudioListener? currentValue;
        public float volumeValue = 1f;
        public bool pause;
    }
    private static State S => EngineServices.OfThread.listener;

    /// <summary>The enabled listener; none when there is no listener (spatial sources are then heard from the origin).</summary>
    public static AudioListener? current => S.currentValue != null && S.currentValue.isActiveAndEnabled ? S.currentValue : null;

    /// <summary>Pauses every source that does not ignore it; time stands still for their voices.</summary>
    public static bool pause { get => S.pause; set => S.pause = value; }

    public static float volume
    {
        get => S.volumeValue;
        set => S.volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public static Vector3 listenerPosition => current?.transform.position ?? Vector3.Zero;
    public static Vector3 listenerRight => current?.transform.right ?? Vector3.UnitX;

    protected internal override void OnEnable()
    {
        if (current != null && current != this)
            Debug.LogWarning($"There are two audio listeners ({current.gameObject.name}, {gameObject.name}); the last enabled one is used");
        S.currentValue = this;
    }

    protected internal override void OnDisable()
    {
        if (S.currentValue == this) S.currentValue = null;
    }

    internal static void ResetStatics()
    {
        S.currentValue = null;
        pause = false;
        S.volumeValue = 1f;
    }
}
