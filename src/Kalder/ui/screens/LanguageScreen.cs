using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The list of languages, opened from the options; back returns to them.
///
/// Rules:
/// - Every language the game has texts in (its file read), each under its own name; the one in use is the main action
///   and holds the focus when the list opens.
/// - Choosing another stores it (<see cref="Prefs.SetLanguage"/>), builds the views that outlive a scene again (banner,
///   store sheet) and reloads the scene, so that every screen is built anew in it; once the main menu (or a new
///   player's first one) is up again the options open over it. Choosing the one in use only goes back.
/// - The player's pawn takes no input while the list is open, as with the options (<see cref="OptionsScreen.holdsInput"/>).
/// </summary>
public class LanguageScreen : SettingsCardScreen
{
    public const float ROW_GAP = 16f;

    /// <summary>The button of each language, in the order of <see cref="TextLanguages.ALL"/>.</summary>
    public readonly List<(string code, Button button)> choices = new();
    public Button? backButton;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<LanguageScreen>(parent);
        screen.Layout();
        return screen;
    }

    public void Choose(string code)
    {
        GameUI.ClickFeedback();
        if (code == PelloraLocalizedText.CurrentLanguage)
        {
            Back(true);
            return;
        }
        Prefs.SetLanguage(code);
        if (PelloraLocalizedText.CurrentLanguage != code) return;
        PelloraViews.Rebuild();
        StorePanel.Rebuild();
        OptionsAgain.OnNextGameScene();
        if (The.gameLogic is { } logic) logic.RestartScene(withDelay: true, saveMissions: false);
        else SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        Back(true);
    }

    // ---------------------------------------------------------------- look

    protected override float rowGap => ROW_GAP;

    private void Layout()
    {
        var c = OpenCard(PelloraLocalizedText.GetLocalizedValue("language"));
        string current = PelloraLocalizedText.CurrentLanguage;
        // a language whose file is missing or broken is not offered
        foreach (var language in TextLanguages.ALL.Where(l => PelloraLocalizedText.Languages.Contains(l.code)))
        {
            string code = language.code;
            bool inUse = code == current;
            var button = Widgets.Button(c, language.name, inUse ? ButtonKind.Primary : ButtonKind.Secondary, () => Choose(code),
                inUse ? UiIcons.CHECK : null, new Vector2(ROW_WIDTH, 110f), "Language_" + code);
            choices.Add((code, button));
            Row(button);
            if (inUse) defaultSelectable = button;
        }
        backButton = Widgets.Button(c, PelloraLocalizedText.GetLocalizedValue("back"), ButtonKind.Secondary, BackButton, UiIcons.BACK,
            new Vector2(ROW_WIDTH, 140f), "BackButton");
        backControl = backButton;
        Row(backButton);
        Relayout();
    }

    /// <summary>Opens the options over the main menu (or the first one) once the reloaded scene shows it; a scene that starts on another screen keeps it.</summary>
    private sealed class OptionsAgain : Behaviour
    {
        /// <summary>Real seconds the reloaded scene gets to show its menu.</summary>
        private const float MAX_WAIT = 3f;
        private float waited;

        public static void OnNextGameScene()
        {
            void Loaded(Scene scene)
            {
                if (scene.name != GameLogic.GAME_SCENE) return;
                SceneManager.sceneLoaded -= Loaded;
                new GameObject(nameof(OptionsAgain)).AddComponent<OptionsAgain>();
            }
            SceneManager.sceneLoaded += Loaded;
        }

        protected override void Update()
        {
            bool inMenu = The.gameLogic?.CurrentGameState == GameLogic.GameState.MainMenu;
            if (inMenu && MenuScreen.currentMenu is MainMenu { open: true } menu) menu.SettingsButton();
            else if (inMenu && MenuScreen.currentMenu is FirstMainMenu { open: true } first) first.SettingsButton();
            else
            {
                waited += Time.unscaledDeltaTime;
                if (waited >= MAX_WAIT) Destroy(gameObject);
                return;
            }
            Destroy(gameObject);
        }
    }
}
