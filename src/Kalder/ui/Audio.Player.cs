namespace Kalder;

public static partial class Audio
{
    /// <summary>Sound groups asked for, newest last (the developer overlay and tests read it).</summary>
    public static readonly List<string> played = new();

    /// <summary>Plays a sound group of the resource registry once; nothing while the switch is off.</summary>
    public static void PlayClip(string group, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (!enabled) return;
        played.Add(group);
        if (played.Count > 64) played.RemoveAt(0);
    }

    /// <summary>Plays a sound group once as a 3D sound at a position.</summary>
    public static void PlayClipAt(string group, System.Numerics.Vector3 position, float volume = 1f, float pitch = 1f) =>
        PlayClip(group, volume, pitch);
}
