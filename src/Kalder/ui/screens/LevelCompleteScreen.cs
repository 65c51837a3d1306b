using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The screen of a won level: the title the game logic chose (victory, or flawless victory), a burst of stars,
/// then the continue button.
///
/// Rules:
/// - The delays before the stars' end and the button can be skipped with a touch (<see cref="GameLogic.DelayTime"/>).
/// - With missions on, the missions sequence runs before the button appears.
/// - Continue goes to the big reward when it is due, else to the lucky box when one is due, else to the arena offer when the game logic makes one, else
///   into the next level (the scene restarts).
/// - When the rating prompt is due and exists, it replaces this screen.
/// </summary>
public class LevelCompleteScreen : MenuScreen
{
    public const string APPEAR_TRIGGER = "Appear";
    public static readonly int APPEAR = Animator.StringToHash(APPEAR_TRIGGER);

    public GameObject? titleText;
    public CanvasGroup? continueButton;
    public RectTransform? starParticles1, starParticles2;
    public MissionFlowUI? missionFlow;
    /// <summary>Plays the match just ended again; shown while there is one to watch.</summary>
    public Button? watchAgain;

    public static MenuScreen Build(Transform parent)
    {
        var go = GameObject.CreateUI(nameof(LevelCompleteScreen), parent);
        ((RectTransform)go.transform).Stretch();
        var screen = go.AddComponent<LevelCompleteScreen>();
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        title = Widgets.Title(transform, PelloraLocalizedText.GetLocalizedValue("victory"), new(1000f, 220f), fontSize: 140, name: "Title");
        titleText = title.transform.parent!.gameObject;
        ScreenParts.Place(titleText.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 420f), new(1000f, 220f));

        starParticles1 = StarRow(new Vector2(0f, 650f), new[] { 130f, 170f, 130f });
        starParticles2 = StarRow(new Vector2(0f, 190f), new[] { 64f, 76f, 88f, 76f, 64f });

        var button = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("continue"), ButtonKind.Primary, ContinueButton,
            UiIcons.PLAY, new(620f, 170f), "ContinueButton");
        ScreenParts.Place(button, new(0.5f, 0f), new(0.5f, 0f), new(0f, 300f), new(620f, 170f));
        continueButton = button.gameObject.AddComponent<CanvasGroup>();
        watchAgain = WatchAgain.Build(transform);
        missionFlow = MissionFlowUI.Build(transform, 500f);
        defaultSelectable = button;
    }

    /// <summary>A row of stars, the middle one the largest, that pops in: this screen's stand-in for a particle burst.</summary>
    private RectTransform StarRow(Vector2 position, float[] sizes)
    {
        var row = GameObject.CreateUI("Stars", transform);
        var rt = (RectTransform)row.transform;
        float gap = UiStyle.SPACE_S;
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(sizes.Sum() + gap * (sizes.Length - 1), sizes.Max()));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = gap;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        foreach (float size in sizes) Widgets.Icon(row.transform, UiIcons.STAR, size, name: "Star");
        row.SetActive(false);
        return rt;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (Var.ShouldShowRateUs() && GetByName("RateUsScreen") is { } rateUs)
        {
            Close(false);
            The.gameUI?.SequenceHost.StartCoroutine(rateUs.OpenAfterClosedPrevious(true, true));
            return;
        }
        titleText?.SetActive(false);
        continueButton?.gameObject.SetActive(false);
        starParticles1?.gameObject.SetActive(false);
        starParticles2?.gameObject.SetActive(false);
        base.Open(useAnimation, setPreviousMenu);
        if (!Var.ShouldShowLuckyBox()) Pellora.showInterstitial(PelloraApp.AD_INTERSTITIAL_LEVEL_COMPLETED);
        missionFlow?.Setup();
        The.gameUI?.UnhideLevelStage();
        The.gameUI?.SequenceHost.StartCoroutine(AppearSequence());
    }

    private static void Appear(Component? c)
    {
        if (c == null) return;
        c.gameObject.SetActive(true);
        TweenPresets.Play(TweenPresets.APPEAR, c.transform);
    }

    private IEnumerator AppearSequence()
    {
        // the screen plays for the player: not behind the advertisement its opening asked for
        yield return new WaitWhile(() => Pellora.adNetwork.isShowing);
        if (titleText != null) Appear(titleText.transform);
        yield return new WaitForSeconds(0.3f);
        Appear(starParticles1);
        yield return new WaitForSeconds(0.2f);
        // the missions' bar comes in where the lower row of stars would be
        bool missions = Var.MissionsEnabled() && missionFlow != null;
        if (!missions) Appear(starParticles2);
        if (missions)
        {
            yield return GameLogic.DelayTime(0.4f);
            yield return missionFlow!.MissionSequence();
        }
        else
        {
            if (!Pellora.isPremium) Pellora.showCrossPromotion();
            yield return GameLogic.DelayTime(0.6f);
        }
        if (continueButton == null) yield break;
        Appear(continueButton);
        continueButton.interactable = true;
        SetMainControl(continueButton.GetComponent<Button>());
    }

    public bool ShowRateUs() => true;

    public void ContinueButton()
    {
        GameUI.ClickFeedback();
        if (continueButton != null) continueButton.interactable = false;
        bool luckyBox = Var.ShouldShowLuckyBox();
        var logic = The.gameLogic;
        if (logic == null) return;
        if (Var.MissionsEnabled()) missionFlow?.Disappear();
        if (MissionFlowUI.IsBigMissionRewardCompleted())
        {
            LuckyBoxScreen.PrepareWithMissionBigReward();
            return;
        }
        if (luckyBox)
        {
            logic.CurrentGameState = GameLogic.GameState.LuckyBox;
            return;
        }
        if (logic.MakeArenaOffer()) return;
        Pellora.showInterstitial(PelloraApp.AD_INTERSTITIAL_LEVEL_COMPLETED_CONTINUE);
        Close(true);
        logic.RestartScene(true, true);
    }
}
