/*
 * Runs the greeting as two timed coroutines joined by button presses. Open starts AppearSequence,
 * which hides the arena content and reveals the title, the emblem and then the unlock button.
 * UnlockButton starts UnlockSequence, which hands the building to ArenaEnvironmentScreen and then
 * swaps in the next button. Next and back both end in Leave, which clears the saved greeting flag,
 * restores the world and returns to the main menu.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// Greets the environment the player level just reached (its own game state): its name, then unlock builds it through
/// the arena screen's unlock, then next goes on to the main menu in it.
/// </summary>
public class ArenaShowcaseScreen : MenuScreen
{
    public Button? unlockButton, nextButton, backButton;
    public Text? arenaName, newArenaTitle;
    public Image? emblem;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ArenaShowcaseScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        StartCoroutine(AppearSequence());
    }

    private IEnumerator AppearSequence()
    {
        // after the scene's own start, which builds the current environment's arena
        yield return null;
        var controller = ArenaEnvironmentController.Instance;
        // Comes before currentEnvironmentBlueprint is read below, since the name, emblem and
        // background are taken from whatever environment is current after this call.
        controller?.EnableEqualToLevel();
        The.world?.ToggleArenaContent(false);
        The.tutorial?.Disappear();
        var shown = controller?.currentEnvironmentBlueprint;
        if (shown != null) The.camera?.SetBackgroundColor(shown.backgroundColor);
        if (arenaName != null) arenaName.text = shown?.title ?? "";
        if (emblem != null && shown != null) emblem.sprite = IconLibrary.Get(ArenaEmblems.Of(shown.type));
        // Everything starts hidden and comes in by steps: title and emblem after 1 second, the
        // unlock button at 1.5. The next button waits for UnlockSequence.
        emblem?.gameObject.SetActive(false);
        unlockButton?.gameObject.SetActive(false);
        nextButton?.gameObject.SetActive(false);
        newArenaTitle?.gameObject.SetActive(false);
        yield return new WaitForSeconds(1f);
        Audio.PlayClip(SoundNames.BUILD_BASE);
        newArenaTitle?.gameObject.SetActive(true);
        // Without a blueprint the emblem stays hidden, as its sprite was not set for this
        // environment.
        emblem?.gameObject.SetActive(shown != null);
        yield return new WaitForSeconds(0.5f);
        unlockButton?.gameObject.SetActive(true);
        SetMainControl(unlockButton);
    }

    public void UnlockButton()
    {
        GameUI.ClickFeedback();
        // Blocks a second press, which would start another UnlockSequence beside the running one.
        if (unlockButton != null) unlockButton.interactable = false;
        StartCoroutine(UnlockSequence());
    }

    private IEnumerator UnlockSequence()
    {
        The.camera?.GameStateChanged(GameLogic.GameState.ArenaEnvironment);
        yield return new WaitForSeconds(0.5f);
        // Only an environment still at level 0 is built; at level 1, or with no arena screen
        // found, the next button follows straight away. The nested coroutine is waited for, so
        // next appears only after the unlock has ended.
        if (FindMenuScreen<ArenaEnvironmentScreen>() is { } arenas && ArenaEnvironmentController.Instance?.currentEnvironmentBlueprint is { } shown && shown.Level == 0)
            yield return StartCoroutine(arenas.UnlockEnvironment(0f));
        unlockButton?.gameObject.SetActive(false);
        nextButton?.gameObject.SetActive(true);
        SetMainControl(nextButton);
    }

    public void NextButton()
    {
        GameUI.ClickFeedback();
        if (nextButton != null) nextButton.interactable = false;
        Leave();
    }

    /// <summary>Skips the greeting: the environment stays to be unlocked on the arena screen.</summary>
    public void BackButton()
    {
        GameUI.ClickFeedback();
        // Back can be pressed in the middle of a sequence; stopping this screen's coroutines keeps
        // their remaining steps from running after Leave.
        StopAllCoroutines();
        Leave();
    }

    /// <summary>The greeting is over once left: a game quit before that shows it again.</summary>
    private void Leave()
    {
        // The flag is cleared and saved before the world is rebuilt and the menu opened.
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.Save();
        // An unbuilt site was shown: the current environment comes back.
        The.world?.SpawnArena((World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment);
        The.world?.SpawnArenaEnvironment();
        ArenaEnvironmentController.Instance?.Disable();
        // Undoes the ToggleArenaContent(false) of AppearSequence, which both ways out need.
        The.world?.ToggleArenaContent(true);
        if (The.player != null) The.player.canControl = true;
        GameUI.BackToMainMenu();
    }

    private void Layout()
    {
        fullPage = true;
        backButton = Widgets.IconButton(transform, UiIcons.CLOSE, ButtonKind.Secondary, BackButton, UiStyle.ICON_BUTTON, "BackButton");
        ScreenParts.Place(backButton, new(0f, 1f), new(0.5f, 0.5f), new(110f, -110f), new(UiStyle.ICON_BUTTON));
        ((RectTransform)backButton.transform).reach = WindowReach.Both;
        newArenaTitle = Widgets.Title(transform, PelloraLocalizedText.GetLocalizedValue("newArena"), new(900f, 150f), name: "NewArenaTitle");
        // The title's parent is placed, not the text itself, so the whole title widget moves; the
        // arena name below is handled the same way.
        ScreenParts.Place(newArenaTitle.transform.parent!, new(0.5f, 1f), new(0.5f, 1f), new(0f, -200f), new(900f, 150f));
        // a title as the heading over it: white words with their edge read on snow and sky
        arenaName = Widgets.Title(transform, "", new(800f, 100f), fontSize: UiStyle.HEADING, name: "ArenaName");
        ScreenParts.Place(arenaName.transform.parent!, new(0.5f, 1f), new(0.5f, 1f), new(0f, -360f), new(800f, 100f));
        ArenaEmblems.EnsureRegistered();
        // The Basic emblem only fills the image at build time; AppearSequence sets the sprite of
        // the environment shown.
        emblem = Widgets.Icon(transform, ArenaEmblems.Of(World.EnvironmentType.Basic), 200f, name: "Emblem");
        // The heading stacks downwards from the top edge: title 200 to 350, name 360 to 460,
        // emblem 480 to 680. A change to one height means moving those under it.
        ScreenParts.Place(emblem, new(0.5f, 1f), new(0.5f, 1f), new(0f, -480f), new(200f));
        var size = new Vector2(520f, UiStyle.BUTTON_HEIGHT);
        unlockButton = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("unlock"), ButtonKind.Primary, UnlockButton, UiIcons.STAR, size, "UnlockButton");
        ScreenParts.Place(unlockButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 300f), size);
        nextButton = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("next"), ButtonKind.Primary, NextButton, UiIcons.PLAY, size, "NextButton");
        // Shares the unlock button's exact place, so the two must not be active together;
        // UnlockSequence hides one before showing the other.
        ScreenParts.Place(nextButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 300f), size);
        backControl = backButton;
    }
}
