using System.Collections;
using System.Globalization;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sound;

namespace Kalder.Missions;

/// <summary>
/// The card of one running mission: its difficulty, description, progress bar with the percentage and the coin
/// reward. At the end of a match it animates the match's progress and, on completion, shows the check mark, has
/// the controller pay the mission and flies the check mark to the next free point of the big-reward bar.
///
/// Rules:
/// - The percentage is the fraction times 100 rounded half to even (0.125 shows 12%, 0.625 shows 62%).
/// - The check mark flies only while the big reward is available and the bar has a point left to light.
/// </summary>
public class MissionInfoUI : GameBehaviour
{
    public const string COIN_REWARD_TEXT = "{0} <sprite name=" + UiIcons.COIN + ">";
    public static readonly int UPDATE_TRIGGER = Animator.StringToHash("Update");
    public static readonly int ACTIVATE_TRIGGER = Animator.StringToHash("Activate");
    /// <summary>Room for two lines of the description over the bar and its percentage at every interface scale.</summary>
    public const float HEIGHT = 200f;

    public Image? backgroundImage;
    public UiProgressBar? progresBar;
    public Text? missionProgressText, rewardText, descriptionText;
    public RectTransform? rewardContent, completeGraphics;
    public GameEffect? completeEffect;

    public Mission.MissionDifficulty missionDifficulty;
    public bool completed;
    public MissionRewardUI? missionRewardHolder;

    /// <summary>The check mark's flight is over (or was skipped); tests wait for it.</summary>
    public bool flightDone { get; private set; } = true;

    private Vector2 checkHome;

    public static MissionInfoUI Build(Transform parent, Mission.MissionDifficulty difficulty, float width)
    {
        var panel = Widgets.Panel(parent, new(width, HEIGHT), radius: UiStyle.RADIUS_M, name: "Mission" + difficulty);
        var card = panel.AddComponent<MissionInfoUI>();
        card.missionDifficulty = difficulty;
        var t = panel.transform;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);

        var stripe = Widgets.Panel(t, new(20f, HEIGHT - 2 * UiStyle.SPACE_S), DifficultyColour(difficulty), UiStyle.RADIUS_S * 0.5f, false, "Difficulty");
        ScreenParts.Place(stripe.transform, left, left, new(UiStyle.SPACE_S, 0f), new(20f, HEIGHT - 2 * UiStyle.SPACE_S));
        card.backgroundImage = Widgets.PanelFill(stripe);

        float textLeft = 64f, rewardWidth = 210f;
        float textWidth = width - textLeft - rewardWidth - UiStyle.SPACE_M;
        card.descriptionText = Widgets.Label(t, "", new(textWidth, 96f), UiStyle.CAPTION, UiStyle.textOnLight, TextAnchor.MiddleLeft, true, "Description");
        ScreenParts.Place(card.descriptionText, new(0f, 1f), new(0f, 1f), new(textLeft, -14f), new(textWidth, 96f));

        float percentWidth = 120f;
        card.progresBar = Widgets.ProgressBar(t, new(textWidth - percentWidth - UiStyle.SPACE_XS, 40f), 0f, name: "Progress");
        ScreenParts.Place(card.progresBar, new(0f, 0f), new(0f, 0f), new(textLeft, 26f), new(textWidth - percentWidth - UiStyle.SPACE_XS, 40f));
        card.missionProgressText = Widgets.Label(t, "0%", new(percentWidth, 56f), UiStyle.CAPTION, UiStyle.textMuted, TextAnchor.MiddleRight, true, "Percent");
        ScreenParts.Place(card.missionProgressText, new(0f, 0f), new(0f, 0f), new(textLeft + textWidth - percentWidth, 18f), new(percentWidth, 56f));

        var reward = Widgets.Panel(t, new(rewardWidth, 104f), UiStyle.panelInset, UiStyle.RADIUS_S, false, "Reward");
        ScreenParts.Place(reward.transform, right, right, new(-UiStyle.SPACE_S, 0f), new(rewardWidth, 104f));
        card.rewardContent = (RectTransform)reward.transform;
        card.rewardText = Widgets.Label(reward.transform, "", new(rewardWidth - UiStyle.SPACE_S, 90f), UiStyle.BODY, UiStyle.textOnLight, bold: true, name: "RewardText");

        var check = Widgets.Panel(t, new(120f, 120f), UiStyle.success, 60f, true, "Complete");
        ScreenParts.Place(check.transform, right, new(0.5f, 0.5f), new(-UiStyle.SPACE_S - rewardWidth * 0.5f, 0f), new(120f, 120f));
        Widgets.Icon(check.transform, UiIcons.CHECK, 72f, UiStyle.textOnDark, "Check");
        card.completeGraphics = (RectTransform)check.transform;
        check.SetActive(false);
        return card;
    }

    public static Color DifficultyColour(Mission.MissionDifficulty d) => d switch
    {
        Mission.MissionDifficulty.Easy => UiStyle.success,
        Mission.MissionDifficulty.Medium => UiStyle.secondary,
        _ => UiStyle.tokenViolet,
    };

    /// <summary>"{0}%" of the fraction times 100, rounded half to even.</summary>
    public static string PercentText(float amount) =>
        Math.Round(amount * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    private Mission? Current => services.missionController?.GetCurrentMission(missionDifficulty);

    public void Refresh()
    {
        if (backgroundImage != null) backgroundImage.color = DifficultyColour(missionDifficulty);
        var mission = Current;
        SetProgress(mission?.GetProgress(missionDifficulty).fraction ?? 0f);
        if (rewardText != null) rewardText.text = string.Format(CultureInfo.InvariantCulture, COIN_REWARD_TEXT, mission?.GetCoinReward(missionDifficulty) ?? 0);
        if (descriptionText != null) descriptionText.text = mission?.GetLocalizedMissionDescription(missionDifficulty) ?? "";
        completed = false;
        rewardContent?.gameObject.SetActive(true);
        if (completeGraphics != null)
        {
            completeGraphics.gameObject.SetActive(false);
            completeGraphics.anchoredPosition = checkHome == default ? completeGraphics.anchoredPosition : checkHome;
        }
    }

    public void SetProgress(float amount)
    {
        if (progresBar != null) progresBar.value = amount;
        if (missionProgressText != null) missionProgressText.text = PercentText(amount);
    }

    /// <summary>Counts the match into the mission; (whether the progress animates, whether the mission is complete).</summary>
    public (bool animated, bool completed) UpdateMissionProgress(float delay)
    {
        var mission = Current;
        if (mission == null) return (false, false);
        var before = mission.GetProgress(missionDifficulty);
        mission.SaveProgress(services, missionDifficulty, false);
        var after = mission.GetProgress(missionDifficulty);
        completed = after.completedAmount == after.requiredAmount;
        if (after.fraction > before.fraction)
        {
            StartCoroutine(ProgressAnimation(before.fraction, after.fraction, delay));
            return (true, completed);
        }
        if (completed)
        {
            CompleteMission();
            return (false, true);
        }
        return (false, false);
    }

    private IEnumerator ProgressAnimation(float before, float after, float delay)
    {
        yield return new WaitForSeconds(delay);
        Audio.PlayClip(SoundNames.MISSION_UPDATES);
        for (float t = 0f; t < 1f; t += 2f * Time.deltaTime)
        {
            SetProgress(Mathf.Lerp(before, after, Mathf.SmoothStep01(t)));
            yield return null;
        }
        SetProgress(after);
        if (!completed) yield break;
        CompleteMission();
        yield return new WaitForSeconds(1.2f);
        if (!Var.MissionBigRewardAvailable(services.saveData, services.gameConfig)) yield break;
        var point = missionRewardHolder?.NextFreePoint();
        if (point == null || completeGraphics == null) yield break;
        flightDone = false;
        Audio.PlayClip(SoundNames.MISSION_REWARD_POINT_FLY);
        var start = completeGraphics.position;
        var end = point.transform.position;
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + 2f * Time.deltaTime);
            completeGraphics.position = Vector3.Lerp(start, end, t) + new Vector3(0f, 0.25f * MathF.Sin(t * MathF.PI) * FlightLift(), 0f);
            yield return null;
        }
        Audio.PlayClip(SoundNames.MISSION_REWARD_POINT_UNLOCK);
        completeGraphics.gameObject.SetActive(false);
        point.Toggle(true, true);
        missionRewardHolder?.Refresh(true);
        flightDone = true;
    }

    // The arc's height, in the canvas's own units: a card's height at the top of the flight.
    private float FlightLift() => 4f * HEIGHT * (completeGraphics?.lossyScale.Y ?? 1f);

    /// <summary>Shows the check mark and has the controller pay and replace the mission.</summary>
    public void CompleteMission()
    {
        rewardContent?.gameObject.SetActive(false);
        if (completeGraphics != null)
        {
            if (checkHome == default) checkHome = completeGraphics.anchoredPosition;
            completeGraphics.gameObject.SetActive(true);
            UiAnimations.Pop(completeGraphics);
        }
        Audio.PlayClip(SoundNames.MISSION_COMPLETED);
        if (completeEffect != null) completeEffect.PlayAllParticleSystems();
        var mission = Current;
        if (mission != null) services.missionController?.MissionComplete(mission, missionDifficulty, CoinOrigin());
    }

    /// <summary>The world point in front of the camera where the check mark shows, for the coins to burst from.</summary>
    private Vector3 CoinOrigin()
    {
        var cam = services.camera?.camera;
        if (cam == null || completeGraphics == null) return Vector3.Zero;
        var corners = new Vector3[4];
        completeGraphics.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return cam.ScreenToWorldPoint(new Vector3(c.X, c.Y, 4f));
    }

    /// <summary>Shows the new mission of a completed card.</summary>
    public IEnumerator RefreshMission()
    {
        Audio.PlayClip(SoundNames.MISSION_REFRESH);
        UiAnimations.Pop((RectTransform)transform);
        yield return new WaitForSeconds(0.25f);
        Refresh();
    }
}
