using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// A switch of the options screen: sound, music or vibration. A tap flips the setting and stores the game settings at
/// once; the switch shows the setting whenever it is enabled, so a change made elsewhere is never shown stale.
/// </summary>
public class SettingsButton : Behaviour
{
    public enum SettingType { Sound = 0, Music = 1, Vibration = 2 }

    public SettingType settingType;
    public Toggle? toggle;
    public Image? icon;

    protected override void OnEnable() => Refresh();

    public void Click()
    {
        switch (settingType)
        {
            case SettingType.Vibration: Vibration.isEnabled = !Vibration.isEnabled; break;
            case SettingType.Music: Prefs.musicEnabled = !Prefs.musicEnabled; break;
            case SettingType.Sound:
                Prefs.soundEnabled = !Prefs.soundEnabled;
                Audio.enabled = Prefs.soundEnabled;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(settingType), settingType, null);
        }
        // after the flip: a switched-on vibration is felt at once, a switched-off sound is not heard
        GameUI.ClickFeedback();
        Refresh();
        Prefs.SaveGameSettings();
    }

    public bool IsOn() => settingType switch
    {
        SettingType.Vibration => Vibration.isEnabled,
        SettingType.Music => Prefs.musicEnabled,
        SettingType.Sound => Prefs.soundEnabled,
        _ => throw new ArgumentOutOfRangeException(nameof(settingType), settingType, null),
    };

    public void Refresh() => ToggleBackground(IsOn());

    public void ToggleBackground(bool on)
    {
        toggle?.SetIsOnWithoutNotify(on);
        if (icon != null) icon.color = icon.color with { a = on ? 1f : 0.7f };
    }
}
