using Kalder.Core;
using Kalder.Engine.Sound;

namespace Kalder.Sound;

/// <summary>A named sound of the resource registry: one or more clips and how to pick among them.</summary>
public sealed class AudioGroup
{
    public enum Type { One = 0, Random = 1, Sequence = 2, Velocity = 3 }

    public enum PlaybackType { Loop = 0, PingPong = 1 }

    /// <summary>The current game's draw of the clip of <see cref="Type.Random"/> groups (kept apart from its seeded source).</summary>
    public static Random random { get => GameContext.Current.audio.random; set => GameContext.Current.audio.random = value; }

    public string name = "";
    public Type type;
    public PlaybackType playbackType;
    public bool reverse;
    public float minVelocity, maxVelocity;
    public AudioClip[]? clipList;

    public AudioGroup() { }

    public AudioGroup(string name, Type type, params AudioClip[] clips)
    {
        this.name = name;
        this.type = type;
        clipList = clips;
    }

    /// <summary>No clip for an empty list; a uniformly random one for <see cref="Type.Random"/>; otherwise the first.</summary>
    public AudioClip? GetClip() => GetClip(random);

    /// <summary>As <see cref="GetClip()"/>, drawing a random group's clip from <paramref name="random"/>.</summary>
    public AudioClip? GetClip(Random random)
    {
        var list = clipList;
        if (list == null || list.Length == 0) return null;
        if (type == Type.Random) return list[random.Next(list.Length)];
        return list[0];
    }

    /// <summary>The clip at <paramref name="id"/> clamped into the list; none for an empty list.</summary>
    public AudioClip? GetClip(int id)
    {
        var list = clipList;
        if (list == null || list.Length == 0) return null;
        return list[Math.Clamp(id, 0, list.Length - 1)];
    }

    public override string ToString() => $"AudioGroup {name} ({type}, {clipList?.Length ?? 0} clips)";
}
