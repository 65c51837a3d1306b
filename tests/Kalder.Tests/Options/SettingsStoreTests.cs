using Kalder.Desktop;
using Kalder.Tests.Save;

namespace Kalder.Tests.Options;

/// <summary>The game settings and the window's place in the preference store, across a restart of the game.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly SaveTestFolder folder = new();
    private string PrefsPath => Path.Combine(folder.dir, "prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>What a new process does: the store read again from its file, the settings taken from it.</summary>
    private void Restart(bool scrambleFirst = true)
    {
        if (scrambleFirst) (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (true, true, true, false);
        PlayerPrefs.Open(PrefsPath);
        Prefs.LoadGameSettings();
    }

    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, false)]
    public void The_switches_survive_a_restart(bool sound, bool music, bool audio, bool vibration)
    {
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (sound, music, audio, vibration);
        Prefs.SaveGameSettings();
        Restart();
        Assert.Equal((sound, music, audio, vibration), (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled));
        Assert.Equal(vibration, Haptics.enabled);
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_its_default_is_logged_and_spares_the_others()
    {
        File.WriteAllText(PrefsPath, """
            { "SoundEnabled": "off", "MusicEnabled": 0, "AudioEnabled": [1], "VibrationEnabled": true, "WindowWidth": "wide", "WindowHeight": 700 }
            """);
        Debug.recent.Clear();
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (false, true, false, true);
        Restart(scrambleFirst: false);
        // the window's width falls back on its own; the height given is kept
        var host = new WindowOptions();
        WindowPlace.Load(host, sizeGiven: false);
        Assert.Equal((540, 700), (host.windowWidth, host.windowHeight));

        // defaults: sound on, audio on, vibration off; the music's 0 is read as it is
        Assert.Equal((true, false, true, false), (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled));
        foreach (var key in new[] { "SoundEnabled", "AudioEnabled", "VibrationEnabled", "WindowWidth" })
            Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains($"\"{key}\""));

    }

    [Fact]
    public void The_windows_place_survives_a_restart()
    {
        WindowPlace.Save(new WindowPlacement(120, 80, 720, 1280, true));
        Restart();
        var host = new WindowOptions();
        WindowPlace.Load(host, sizeGiven: false);
        Assert.Equal((120, 80, 720, 1280, true), (host.windowX, host.windowY, host.windowWidth, host.windowHeight, host.fullscreen));
    }

    // a size on the command line wins over the kept one; a kept size too small for a window is not used
    [Theory]
    [InlineData(720, 1280, true, 540, 960)]
    [InlineData(720, 1280, false, 720, 1280)]
    [InlineData(50, 1280, false, 540, 960)]
    public void The_kept_size_is_used_only_when_none_is_asked_for_and_it_is_sane(int keptW, int keptH, bool sizeGiven, int w, int h)
    {
        PlayerPrefs.SetInt(Prefs.WINDOW_WIDTH_KEY, keptW);
        PlayerPrefs.SetInt(Prefs.WINDOW_HEIGHT_KEY, keptH);
        var host = new WindowOptions();
        WindowPlace.Load(host, sizeGiven);
        Assert.Equal((w, h), (host.windowWidth, host.windowHeight));
        Assert.Null(host.windowX);
        Assert.False(host.fullscreen);
    }

    [Fact]
    public void The_icon_is_a_png_of_its_size_with_see_through_corners()
    {
        string path = Path.Combine(folder.dir, "icon.png");
        GameIcon.WritePng(path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.Equal(GameIcon.SIZE, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        var px = GameIcon.Pixels();
        Assert.Equal(0, px[3]);
        Assert.Equal(255, px[(GameIcon.SIZE / 2 * GameIcon.SIZE + GameIcon.SIZE / 2) * 4 + 3]);
    }
}
