using System.Globalization;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Missions;

/// <summary>
/// The big-reward bar: a point per mission needed, lit as missions are completed, and the chest at the end. While
/// the big reward cools down it shows the time until it can be earned again instead.
///
/// Rules:
/// - The bar is completed when the missions towards the big reward reach the number needed; a tap then (only at the
///   end of a match, where the bar has a flow) opens the big reward.
/// - Points lit by a flying check mark stay lit; a refresh only sets the points not lit yet.
/// </summary>
public class MissionRewardUI : GameBehaviour
{
    public const float HEIGHT = 210f;
    /// <summary>The most points the bar can show; the remote count needed is capped to it.</summary>
    public const int MAX_POINTS = 10;

    public PelloraLocalizedText completeXMissions = new("completeXMissions");
    public Text? captionText, timerText;
    public List<MissionRewardPoint> rewardPoints = new();
    public GameObject? completedBackground, timerContent, activeContent;
    public RectTransform? pointsRow;
    public MissionFlowUI? parentMissionFlow;
    public int previousMissionCount;
    public bool bigRewardAvailable;
    public bool completed;
    public Button? button;

    private float width;

    private int PointsNeeded => Math.Clamp(services.gameConfig.completedMissionsForBigReward, 1, MAX_POINTS);

    public static MissionRewardUI Build(Transform parent, float width)
    {
        var panel = Widgets.Panel(parent, new(width, HEIGHT), radius: UiStyle.RADIUS_M, name: "BigReward");
        var bar = panel.AddComponent<MissionRewardUI>();
        bar.width = width;
        var t = panel.transform;
        var fill = Widgets.PanelFill(panel);
        bar.button = panel.AddComponent<Button>();
        bar.button.targetGraphic = fill;
        bar.button.onClick.AddListener(bar.Click);

        var glow = Widgets.Panel(t, new(width, HEIGHT), UiStyle.coin, UiStyle.RADIUS_M, false, "Completed");
        ((RectTransform)glow.transform).Stretch();
        bar.completedBackground = glow;
        glow.SetActive(false);

        var active = GameObject.CreateUI("Active", t);
        ((RectTransform)active.transform).Stretch();
        bar.activeContent = active;
        float chest = 150f;
        bar.captionText = Widgets.Label(active.transform, "", new(width - chest - 2 * UiStyle.SPACE_M, 64f), UiStyle.CAPTION, UiStyle.textOnLight,
            TextAnchor.MiddleLeft, true, "Caption");
        ScreenParts.Place(bar.captionText, new(0f, 1f), new(0f, 1f), new(UiStyle.SPACE_M, -16f), new(width - chest - 2 * UiStyle.SPACE_M, 64f));
        var row = GameObject.CreateUI("Points", active.transform);
        bar.pointsRow = (RectTransform)row.transform;
        ScreenParts.Place(bar.pointsRow, new(0f, 0f), new(0f, 0f), new(UiStyle.SPACE_M, 24f), new(width - chest - 2 * UiStyle.SPACE_M, 96f));
        var prize = Widgets.Panel(active.transform, new(chest, chest), UiStyle.primary, UiStyle.RADIUS_M, true, "Chest");
        ScreenParts.Place(prize.transform, new(1f, 0.5f), new(1f, 0.5f), new(-UiStyle.SPACE_S, 0f), new(chest, chest));
        Widgets.Icon(prize.transform, UiIcons.STAR, 100f, name: "ChestStar");

        var timer = GameObject.CreateUI("Timer", t);
        ((RectTransform)timer.transform).Stretch();
        bar.timerContent = timer;
        bar.timerText = Widgets.Label(timer.transform, "", new(width - 2 * UiStyle.SPACE_M, 110f), UiStyle.BODY, UiStyle.textOnLight, bold: true, name: "TimerText");
        timer.SetActive(false);
        return bar;
    }

    /// <summary>Builds the points for the number needed now (the remote value may change between scenes).</summary>
    private void EnsurePoints()
    {
        int needed = PointsNeeded;
        if (rewardPoints.Count == needed || pointsRow == null) return;
        foreach (var p in rewardPoints) Destroy(p.gameObject);
        rewardPoints.Clear();
        float rowWidth = pointsRow.sizeDelta.X;
        float step = rowWidth / needed;
        for (int i = 0; i < needed; i++)
            rewardPoints.Add(MissionRewardPoint.Build(pointsRow, new(step * (i + 0.5f), 48f), MathF.Min(84f, step - UiStyle.SPACE_XS), step, i));
    }

    /// <summary>Learns the end-of-match flow it belongs to (none on the missions screen) and the count so far.</summary>
    public void Setup(MissionFlowUI? parent)
    {
        parentMissionFlow = parent;
        previousMissionCount = services.saveData.missionInfo.missionsCompletedTowardsBigReward;
        EnsurePoints();
        foreach (var p in rewardPoints) p.activated = false;
    }

    /// <summary>Shows the points or the countdown; returns whether the big reward is due.</summary>
    public bool Refresh(bool useRewardUnlockAnimation)
    {
        EnsurePoints();
        bigRewardAvailable = Var.MissionBigRewardAvailable(services.saveData, services.gameConfig);
        activeContent?.SetActive(bigRewardAvailable);
        timerContent?.SetActive(!bigRewardAvailable);
        if (!bigRewardAvailable)
        {
            completed = false;
            completedBackground?.SetActive(false);
            UpdateTimer();
            return false;
        }
        int count = services.saveData.missionInfo.missionsCompletedTowardsBigReward;
        int needed = services.gameConfig.completedMissionsForBigReward;
        if (captionText != null) captionText.text = completeXMissions.UpdateText(needed.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < rewardPoints.Count; i++)
            if (!rewardPoints[i].activated) rewardPoints[i].Toggle(i < count, false);
        bool wasCompleted = completed;
        completed = count >= needed;
        completedBackground?.SetActive(completed);
        if (completed && useRewardUnlockAnimation && !wasCompleted)
        {
            Audio.PlayClip(SoundNames.MISSION_REWARD_UNLOCK);
            UiAnimations.Pop((RectTransform)transform);
        }
        return completed;
    }

    /// <summary>The first point not lit yet, for a check mark to fly to; null when all are lit.</summary>
    public MissionRewardPoint? NextFreePoint()
    {
        foreach (var point in rewardPoints)
            if (!point.activated) return point;
        return null;
    }

    protected override void Update()
    {
        if (bigRewardAvailable) return;
        if (services.missionController is { } controller && controller.TimeUntilBigReward().available)
        {
            Refresh(false);
            return;
        }
        UpdateTimer();
    }

    private void UpdateTimer()
    {
        if (timerText == null) return;
        var left = services.missionController?.TimeUntilBigReward().remaining ?? TimeSpan.Zero;
        string time = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
        timerText.text = PelloraLocalizedText.GetLocalizedValue("newInTime", time);
    }

    /// <summary>At the end of a match, a completed bar opens the big reward.</summary>
    public void Click()
    {
        if (parentMissionFlow == null || !completed) return;
        GameUI.ClickFeedback();
        parentMissionFlow.Disappear();
        LuckyBoxScreen.PrepareWithMissionBigReward();
    }
}

/// <summary>One point of the big-reward bar, with the stretch of path that leads to it.</summary>
public class MissionRewardPoint : GameBehaviour
{
    public static readonly int ACTIVATE_TRIGGER = Animator.StringToHash("Activate");

    public GameObject? activeContent, inactiveContent, activatedEffectHolder;
    public List<Image> pathImages = new();
    public Color inactiveColor = UiStyle.panelInset;
    public Color activeColor = UiStyle.coin;
    public bool activated;

    public static MissionRewardPoint Build(RectTransform row, Vector2 centre, float size, float step, int index)
    {
        var go = GameObject.CreateUI("Point" + (index + 1), row);
        var rt = (RectTransform)go.transform;
        rt.Set(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), centre, new(size, size));
        var point = go.AddComponent<MissionRewardPoint>();
        if (index > 0)
        {
            var path = UI.Panel(go.transform, UiStyle.panelInset, 6f, "Path").GetComponent<Image>()!;
            var prt = (RectTransform)path.transform;
            prt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f), new(-size * 0.5f, 0f), new(step - size, 14f));
            point.pathImages.Add(path);
        }
        var off = Widgets.Panel(go.transform, new(size, size), UiStyle.panelInset, size * 0.5f, false, "Inactive");
        ((RectTransform)off.transform).Stretch();
        point.inactiveContent = off;
        var on = Widgets.Panel(go.transform, new(size, size), UiStyle.coin, size * 0.5f, true, "Active");
        ((RectTransform)on.transform).Stretch();
        Widgets.Icon(on.transform, UiIcons.STAR, size * 0.7f, name: "Star");
        point.activeContent = on;
        var glow = Widgets.Panel(go.transform, new(size * 1.4f, size * 1.4f), UiStyle.coin.WithAlpha(0.35f), size * 0.7f, false, "Glow");
        glow.transform.SetAsFirstSibling();
        point.activatedEffectHolder = glow;
        point.Toggle(false, false);
        return point;
    }

    public void Toggle(bool on, bool animate)
    {
        activated = on;
        activeContent?.SetActive(on);
        inactiveContent?.SetActive(!on);
        foreach (var image in pathImages) image.color = on ? activeColor : inactiveColor;
        bool effect = on && animate;
        activatedEffectHolder?.SetActive(effect);
        if (effect) UiAnimations.Pop((RectTransform)transform);
    }
}
