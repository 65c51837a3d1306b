using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Missions;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// The pause overlay: time stands still while it is open; the control sensitivity can be changed, the match
/// resumed or left for the main menu.
///
/// Rules:
/// - Opening sets the game logic's paused flag and time scale 0. The in-match screen stays up underneath and is
///   the current screen again once the pause closes.
/// - Closing clears the flag and leaves time frozen for <see cref="RESUME_FREEZE"/> s of real time, then the
///   world's slow motion ramps it back, so the player's finger is ready before the disc moves.
/// - The slider maps 0..1 onto the player's sensitivity <see cref="Var.MIN_SENSITIVITY"/>..<see cref="Var.MAX_SENSITIVITY"/>;
///   the record keeps the 0..1 value, saved when the pause closes.
/// - A player who has not won a level yet has no main menu to return to.
/// </summary>
public class PauseGameScreen : MenuScreen
{
    public const float RESUME_FREEZE = 0.7f;

    public GameObject? mainMenuButton;
    public Slider? sensitivitySlider;
    public MissionUIHolder? missionHolder;

    public static MenuScreen Build(Transform parent)
    {
        var go = GameObject.CreateUI(nameof(PauseGameScreen), parent);
        ((RectTransform)go.transform).Stretch();
        var screen = go.AddComponent<PauseGameScreen>();
        screen.closePreviousMenu = false;
        screen.openSound = Audio.GetGroup(SoundNames.OPEN_SOUND)?.GetClip();
        screen.closeSound = Audio.GetGroup(SoundNames.CLOSE_SOUND)?.GetClip();
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        ScreenParts.Backdrop(transform);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        var card = Widgets.Panel(transform, new(880f, 720f), name: "Card");
        ScreenParts.Place(card.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 230f), new(880f, 720f));
        title = Widgets.Title(card.transform, PelloraLocalizedText.GetLocalizedValue("paused"), new(800f, 150f), onDark: false, name: "Title");
        ScreenParts.Place(title.transform.parent!, top, top, new(0f, -48f), new(800f, 150f));
        var caption = Widgets.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("controlSensitivity"), new(780f, 80f),
            color: UiStyle.textMuted, bold: true, name: "SensitivityCaption");
        ScreenParts.Place(caption, top, top, new(0f, -222f), new(780f, 80f));
        sensitivitySlider = Widgets.Slider(card.transform, "", 0.25f, UpdateSensitivity, new(720f, 110f), "SensitivitySlider");
        ScreenParts.Place(sensitivitySlider, top, top, new(0f, -318f), new(720f, 110f));

        var resume = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("resume"), ButtonKind.Primary, ReturnToGameButton,
            UiIcons.PLAY, new(640f, 150f), "ReturnToGameButton");
        ScreenParts.Place(resume, bottom, bottom, new(0f, 56f), new(640f, 150f));
        defaultSelectable = resume;

        // leaving sits apart from the card's actions, so it is not hit by a hurried resume
        var menu = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("mainMenu"), ButtonKind.Secondary, ReturnToMainMenuButton,
            UiIcons.BACK, new(560f, 140f), "MainMenuButton");
        ScreenParts.Place(menu, new(0.5f, 0.5f), new(0.5f, 1f), new(0f, -186f), new(560f, 140f));
        mainMenuButton = menu.gameObject;

        // the read-out fits under the main-menu button at seven eighths of its size
        missionHolder = MissionUIHolder.Build(transform, 960f);
        ScreenParts.Place(missionHolder, bottom, bottom, new(0f, UiStyle.SCREEN_MARGIN), new(960f, MissionUIHolder.Height));
        missionHolder.transform.localScale = new Vector3(0.875f, 0.875f, 1f);
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        if (The.gameLogic != null) The.gameLogic.paused = true;
        Time.timeScale = 0f;
        mainMenuButton?.SetActive(Var.saveData.levelPack.overallLevel > 0);
        sensitivitySlider?.SetValueWithoutNotify(Var.saveData.controlSensitivity);
        bool missions = Var.MissionsEnabled() && The.missionController != null;
        missionHolder?.gameObject.SetActive(missions);
        if (missions) missionHolder?.Refresh();
    }

    public override void Close(bool useAnimation)
    {
        if (!open) return;
        base.Close(useAnimation);
        if (currentMenu == this && previousMenu is { open: true } under) currentMenu = under;
        if (The.gameLogic != null) The.gameLogic.paused = false;
        The.world?.PlaySlowMo(RESUME_FREEZE, false, 0f);
        if (The.player != null)
            Var.saveData.controlSensitivity = Mathf.InverseLerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, The.player.controlSensitivity);
        Var.Save();
    }

    public void ReturnToGameButton()
    {
        GameUI.ClickFeedback();
        Close(true);
    }

    public void ReturnToMainMenuButton()
    {
        GameUI.ClickFeedback();
        The.gameLogic?.RestartScene(true, false);
        Close(true);
    }

    /// <summary>The slider's 0..1 value as the player's control sensitivity.</summary>
    public void UpdateSensitivity(float lerpedValue)
    {
        if (The.player != null) The.player.controlSensitivity = Mathf.Lerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, lerpedValue);
    }
}
