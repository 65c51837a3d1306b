using Kalder.Engine.Animation;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Engine.Core;

/// <summary>
/// What outlives one engine core: the log, the preferences, the data folder and the other application
/// settings, the registered templates and scene builders, the caches built from them, the settings of drawing,
/// sound and input, and what the modules above the core keep from one core to the next (<see cref="Shared{T}"/>). A host makes one before its first core (the log and the preferences open before the window
/// does) and each core it builds takes it over: by default a core takes the services of the core it follows on its
/// thread, so a bot's levels or a test's hosts in turn share one log and one set of templates.
/// </summary>
public sealed class EngineServices
{
    // files and the application
    internal readonly Debug.State log = new();
    internal readonly Application.State application = new();
    internal readonly PlayerPrefs.State preferences = new();
    internal readonly WriteFaults.State writeFaults = new();
    internal readonly LocalNotifications.State notifications = new();
    internal readonly Haptics.State haptics = new();
    internal readonly StartupTimeline startup = new(() => StartupTimeline.ProcessStartUtc);

    // templates and the caches built from them
    internal readonly Resources.State resources = new();
    internal readonly SceneManager.State scenes = new();

    // settings and counters that run on from one core to the next
    internal readonly Input.State input = new();
    internal readonly AudioSystem.State audio = new();
    internal readonly AudioListener.State listener = new();
    internal readonly RenderSettings.State renderSettings = new();
    internal readonly Shader.State shaders = new();
    internal readonly Screen.State screen = new();
    internal readonly LayerMask.State layers = new();
    internal readonly TweenPresets.State tweenPresets = new();
    internal Ease defaultEase = Ease.OutQuad;
    internal float renderScale = QualitySettings.MAX_RENDER_SCALE;
    internal Texture2D? white;
    internal uint particleSeed = 0x9E3779B9u;
    internal int nextObjectId;
    private object[] shared = [];
    private readonly object sharedLock = new();

    /// <summary>A module's state that outlives its cores, made on first use.</summary>
    internal T Shared<T>() where T : class, new()
    {
        var all = shared;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is T found) return found;
        lock (sharedLock)
        {
            foreach (var o in shared)
                if (o is T found) return found;
            var made = new T();
            shared = [.. shared, made];
            return made;
        }
    }

    /// <summary>The services of the thread's core, or of the holder a thread without one gets on first use.</summary>
    internal static EngineServices OfThread => EngineCore.OfThread.services;
}
