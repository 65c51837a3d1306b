using System.Collections;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Sound;
using Kalder.Util;

namespace Kalder.Sound;

/// <summary>A music object: its volume follows <see cref="Prefs.musicVolume"/> and its fade, and is 0 while the music switch is off.</summary>
public class GameMusic : Behaviour
{
    /// <summary>The music object that started last in the current game.</summary>
    public static GameMusic? current => GameContext.Current.audio.music;

    public AudioSource? source;
    public float volume = 1f;
    public float fade = 1f;

    private Coroutine? fading;
    private Audio.State? audio;

    /// <summary>A music object playing a clip in a loop (the calm loop when none is given); the game's come from <see cref="MusicDirector"/>.</summary>
    public static GameMusic Create(AudioClip? clip = null, Transform? parent = null)
    {
        var go = new GameObject("Music");
        if (parent != null) go.transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        s.clip = clip ?? SoundTemplates.CalmLoop();
        var music = go.AddComponent<GameMusic>();
        music.source = s;
        music.Refresh();
        s.Play();
        return music;
    }

    protected override void Start()
    {
        audio = GameContext.Current.audio;
        audio.music = this;
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (source != null) source.volume = Prefs.musicEnabled ? volume * fade * Prefs.musicVolume : 0f;
    }

    /// <summary>Starts silent and fades in over <paramref name="duration"/> seconds.</summary>
    public void StartFade(float duration)
    {
        fade = 0f;
        FadeIn(duration);
    }

    public void FadeIn(float duration) => FadeTo(1f, duration);

    /// <summary>Fades to silence and then removes the music.</summary>
    public void FadeOut(float duration) => FadeTo(0f, duration);

    public void Stop() => Destroy(gameObject);

    private void FadeTo(float goal, float duration)
    {
        if (fading != null) StopCoroutine(fading);
        fading = StartCoroutine(Fade(goal, duration));
    }

    private IEnumerator Fade(float goal, float duration)
    {
        float from = fade, t = 0f;
        while (t < 1f)
        {
            t = duration > 0f ? Math.Min(1f, t + Time.deltaTime / duration) : 1f;
            fade = Mathf.Lerp(from, goal, t);
            if (t < 1f) yield return null;
        }
        fading = null;
        if (goal <= 0f) Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (audio != null && audio.music == this) audio.music = null;
    }
}
