using System.Numerics;
using Kalder.Engine;

namespace Kalder;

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

    public static MenuScreen Build(Transform parent)
    {
        var go = GameObject.CreateUI(nameof(PauseGameScreen), parent);
        ((RectTransform)go.transform).Stretch();
        var screen = go.AddComponent<PauseGameScreen>();
        screen.closePreviousMenu = false;
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        var backdrop = UI.Panel(transform, new Color(0.03f, 0.04f, 0.08f, 0.72f), 0f, "Backdrop");
        ((RectTransform)backdrop.transform).Stretch();
        var card = UI.Panel(transform, new Color(0.12f, 0.14f, 0.22f, 0.96f), 56f, "Card");
        ((RectTransform)card.transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 40f), new(860f, 980f));

        var heading = UI.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("paused"), 96, Color.white, name: "Title");
        ((RectTransform)heading.transform).Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -60f), new(-60f, 130f));
        title = heading.GetComponent<Text>()!;
        title.fontStyle = FontStyle.Bold;

        var caption = UI.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("controlSensitivity"), 48, new Color(1f, 1f, 1f, 0.85f));
        ((RectTransform)caption.transform).Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -250f), new(-60f, 70f));
        sensitivitySlider = LayoutSlider(card.transform);

        var resume = UI.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("resume"), ReturnToGameButton, new Color(0.24f, 0.72f, 0.36f), 56, name: "ReturnToGameButton");
        ((RectTransform)resume.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 250f), new(600f, 150f));
        var menu = UI.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("mainMenu"), ReturnToMainMenuButton, new Color(0.3f, 0.34f, 0.48f), 50, name: "MainMenuButton");
        ((RectTransform)menu.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 70f), new(600f, 130f));
        mainMenuButton = menu.gameObject;
    }

    private Slider LayoutSlider(Transform parent)
    {
        var track = UI.Panel(parent, new Color(1f, 1f, 1f, 0.18f), 22f, "SensitivitySlider");
        ((RectTransform)track.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -390f), new(640f, 44f));
        var fillArea = GameObject.CreateUI("FillArea", track.transform);
        ((RectTransform)fillArea.transform).Stretch();
        var fill = UI.Panel(fillArea.transform, new Color(1f, 0.78f, 0.27f, 1f), 22f, "Fill");
        var fillRect = (RectTransform)fill.transform;
        fillRect.Set(Vector2.Zero, new(0.5f, 1f), new(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GetComponent<Image>()!.raycastTarget = false;
        var handle = UI.Panel(fillArea.transform, Color.white, 0f, "Handle");
        var handleRect = (RectTransform)handle.transform;
        handleRect.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(84f, 84f));
        handle.GetComponent<Image>()!.sprite = Sprite.Circle();
        handle.GetComponent<Image>()!.raycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.handleRect = handleRect;
        slider.SetValueWithoutNotify(0.25f);
        slider.onValueChanged.AddListener(UpdateSensitivity);
        return slider;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        if (The.gameLogic != null) The.gameLogic.paused = true;
        Time.timeScale = 0f;
        mainMenuButton?.SetActive(Var.saveData.levelPack.overallLevel > 0);
        sensitivitySlider?.SetValueWithoutNotify(Var.saveData.controlSensitivity);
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
