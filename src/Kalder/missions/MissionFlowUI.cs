using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Missions;

/// <summary>
/// The missions part of the end-of-match screens: the cards count the finished match in one after another, pay the
/// completed missions and, while the big reward can be earned, switch to the big-reward bar.
///
/// Rules:
/// - The cards appear after a short skippable wait; each card animates a second after the one before, with two
///   more seconds after a completion, so two completions in one match pay one after the other.
/// - The bar comes in at the first completion when the big reward is available; during its cooldown completed
///   missions pay coins only and the bar is not shown.
/// - The cross-promotion banner shows at the end unless the bar came in or the player has premium.
/// </summary>
public class MissionFlowUI : GameBehaviour
{
    public static readonly int SWITCH_TO_REWARD_TRIGGER = Animator.StringToHash("SwitchToReward");
    public static readonly int DISAPPEAR_WITH_REWARD_TRIGGER = Animator.StringToHash("DisappearWithReward");
    public static readonly int DISAPPEAR_WITHOUT_REWARD_TRIGGER = Animator.StringToHash("DisappearWithoutReward");
    public const float WIDTH = 940f;

    public CanvasGroup? panel;
    public MissionUIHolder? missionHolder;
    public MissionRewardUI? rewardHolder;
    public bool rewardHolderVisible;
    /// <summary>The sequence has run to its end (tests and the bot's wait read it).</summary>
    public bool sequenceDone { get; private set; }

    /// <summary>Builds the flow with its bottom edge <paramref name="bottom"/> units above the screen's bottom.</summary>
    public static MissionFlowUI Build(Transform screen, float bottom)
    {
        var go = GameObject.CreateUI(nameof(MissionFlowUI), screen);
        float height = MissionUIHolder.Height + UiStyle.SPACE_S + MissionRewardUI.HEIGHT;
        var at = new Vector2(0.5f, 0f);
        ScreenParts.Place(go.transform, at, at, new(0f, bottom), new(WIDTH, height));
        var flow = go.AddComponent<MissionFlowUI>();
        flow.panel = go.AddComponent<CanvasGroup>();
        flow.missionHolder = MissionUIHolder.Build(go.transform, WIDTH);
        ScreenParts.Place(flow.missionHolder, at, at, Vector2.Zero, new(WIDTH, MissionUIHolder.Height));
        flow.rewardHolder = MissionRewardUI.Build(go.transform, WIDTH);
        var top = new Vector2(0.5f, 1f);
        ScreenParts.Place(flow.rewardHolder, top, top, Vector2.Zero, new(WIDTH, MissionRewardUI.HEIGHT));
        go.SetActive(false);
        return flow;
    }

    /// <summary>When the end screen opens: hidden, the bar hidden, the cards pointing at the bar.</summary>
    public void Setup()
    {
        rewardHolder?.Setup(this);
        rewardHolderVisible = false;
        sequenceDone = false;
        gameObject.SetActive(false);
        rewardHolder?.gameObject.SetActive(false);
        if (missionHolder != null)
            foreach (var card in missionHolder.missions) card.missionRewardHolder = rewardHolder;
    }

    public IEnumerator MissionSequence()
    {
        var cam = services.camera;
        if (cam != null) cam.currentOrientation = cam.winMissionScreenOrientation;
        yield return GameLogic.DelayTime(0.3f);

        Audio.PlayClip(SoundNames.MISSION_UI_APPEARS);
        gameObject.SetActive(true);
        if (panel != null) UiAnimations.Appear((RectTransform)transform);
        missionHolder?.Refresh();
        rewardHolder?.Refresh(false);
        var (anyCompleted, duration, firstCompletion) = missionHolder?.AnimateMissionUpdate() ?? (false, 0f, 0f);

        if (anyCompleted)
        {
            bool available = Var.MissionBigRewardAvailable(services.saveData, services.gameConfig);
            if (available)
            {
                yield return new WaitForSeconds(firstCompletion);
                SwitchToReward();
                yield return new WaitForSeconds(Math.Max(0f, duration - 1.5f));
            }
            else yield return new WaitForSeconds(Math.Max(0f, duration - 1.5f));
            if (missionHolder != null) yield return StartCoroutine(missionHolder.UpdateNewMissions());
            // a flying check mark lands before the bar is read again
            if (missionHolder != null) while (missionHolder.missions.Any(c => !c.flightDone)) yield return null;
            if (!available && !Pellora.isPremium) Pellora.showCrossPromotion();
            rewardHolder?.Refresh(true);
        }
        else if (Pellora.isPremium) rewardHolder?.Refresh(false);
        else
        {
            Pellora.showCrossPromotion();
            yield return GameLogic.DelayTime(1f);
            rewardHolder?.Refresh(false);
        }
        sequenceDone = true;
    }

    private void SwitchToReward()
    {
        Audio.PlayClip(SoundNames.MISSION_REWARD_UI_APPEARS);
        rewardHolderVisible = true;
        if (rewardHolder == null) return;
        rewardHolder.gameObject.SetActive(true);
        UiAnimations.Appear((RectTransform)rewardHolder.transform);
    }

    /// <summary>The player moves on: the panel goes, with the bar or without it.</summary>
    public void Disappear()
    {
        Pellora.hideCrossPromotion();
        if (!gameObject.activeSelf || panel == null) return;
        UiAnimations.Close(panel, (RectTransform)transform, () => gameObject.SetActive(false));
    }

    public static bool IsBigMissionRewardCompleted() => MissionController.BigRewardDue(GameContext.Current.services);
}
