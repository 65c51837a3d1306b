/*
 * Hands out integer handles for raylib sounds, so that callers hold no native struct. After Open
 * has succeeded, Load and Alias append to one list and return its new length as the handle, or 0
 * on failure. The other calls check their handle with Valid, which turns 0, out-of-range and
 * unloaded handles into no-ops. Unload leaves its slot in the list, so later handles keep their
 * meaning until Close empties it.
 */
using Raylib_cs;

namespace Kalder.Engine;

/// <summary>The sound output through raylib's audio device (miniaudio).</summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private struct Entry
    {
        public Sound sound;
        public bool alias, freed;
    }

    // handles are index + 1
    private readonly List<Entry> entries = new();
    private bool open;

    public bool Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            open = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Audio is off: {e.Message}");
            open = false;
        }
        return open;
    }

    public void Close()
    {
        if (!open) return;
        // aliases share their sound's samples: free them first
        for (int i = entries.Count - 1; i >= 0; i--) if (entries[i].alias) Unload(i + 1);
        // Walks the whole list again; Valid skips the aliases that the first pass has already
        // freed.
        for (int i = entries.Count - 1; i >= 0; i--) Unload(i + 1);
        entries.Clear();
        Raylib.CloseAudioDevice();
        // Cleared last, because Valid rejects handles once this is false and the Unload calls
        // above would do nothing.
        open = false;
    }

    public int Load(float[] samples, int frames, int sampleRate, int channels)
    {
        if (!open) return 0;
        // The array must stay pinned while raylib reads it through the raw pointer below.
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = p,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) return 0;
            entries.Add(new Entry { sound = sound });
        }
        return entries.Count;
    }

    public int Alias(int sound)
    {
        // An alias of an alias is refused, so an alias entry always borrows its samples from an
        // entry made by Load.
        if (!Valid(sound) || entries[sound - 1].alias) return 0;
        var alias = Raylib.LoadSoundAlias(entries[sound - 1].sound);
        if (!Raylib.IsSoundValid(alias)) return 0;
        entries.Add(new Entry { sound = alias, alias = true });
        return entries.Count;
    }

    public void Unload(int handle)
    {
        if (!Valid(handle)) return;
        var e = entries[handle - 1];
        if (e.alias) Raylib.UnloadSoundAlias(e.sound);
        else Raylib.UnloadSound(e.sound);
        e.freed = true;
        // Entry is a struct and e is a copy: without this write the slot would still count as
        // valid and Close would unload it twice.
        entries[handle - 1] = e;
    }

    public void Play(int handle) { if (Valid(handle)) Raylib.PlaySound(entries[handle - 1].sound); }
    public void Stop(int handle) { if (Valid(handle)) Raylib.StopSound(entries[handle - 1].sound); }
    public void Pause(int handle) { if (Valid(handle)) Raylib.PauseSound(entries[handle - 1].sound); }
    public void Resume(int handle) { if (Valid(handle)) Raylib.ResumeSound(entries[handle - 1].sound); }
    public void SetVolume(int handle, float volume) { if (Valid(handle)) Raylib.SetSoundVolume(entries[handle - 1].sound, volume); }
    public void SetPitch(int handle, float pitch) { if (Valid(handle)) Raylib.SetSoundPitch(entries[handle - 1].sound, pitch); }
    /// <summary>Raylib's pan runs from 0 (left) to 1 (right) around 0.5.</summary>
    public void SetPan(int handle, float pan)
    {
        // Maps -1..1 to 0..1: a pan of 0.5 becomes 0.75.
        if (Valid(handle)) Raylib.SetSoundPan(entries[handle - 1].sound, 0.5f + 0.5f * Math.Clamp(pan, -1f, 1f));
    }
    public bool IsPlaying(int handle) => Valid(handle) && Raylib.IsSoundPlaying(entries[handle - 1].sound);

    private bool Valid(int handle) => open && handle >= 1 && handle <= entries.Count && !entries[handle - 1].freed;
}
