/*
 * Builds one calendar cell's look and reward model, and turns its unlock key into what a claim
 * must do. DailyRewardScreen creates the cell, fills its graphic fields and calls Refresh, which
 * stores the settings and builds a hidden model. PlayAppearAnimation grows the cell, while the
 * screen's per-frame UpdateModel shows the model and keeps it over the cell. On a claim GetReward
 * returns a plan, and nothing is paid or recorded until the screen carries that plan out.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Shop;

namespace Kalder.Meta;

/// <summary>
/// One day of the calendar: its caption, its reward's model and its look (taken, today, ahead).
///
/// Rules:
/// - A day's reward is named by its unlock key: "coins:N", "luckyBox", "outfit:NAME", "puck:NAME" or "taunt:NAME".
/// - A day whose taunt the player already owns shows and gives the default entry instead.
/// - Coins and a box count as claimed at once; an outfit, disc or taunt arrives as a postal package and counts only
///   when the player collects it.
/// </summary>
public class DailyReward : Behaviour
{
    public enum DailyRewardState { Taken = 0, Current = 1, Next = 2 }

    /// <summary>One day's content.</summary>
    public class DailyRewardSettings
    {
        public string Name = "";
        /// <summary>A coin amount as it is shown, else a text key.</summary>
        public string rewardText = "";
        /// <summary>A model template (a disc, a pawn or any object) or a taunt's settings.</summary>
        public object? rewardObjectPrefab;
        public PuckSkin.Orientation orientation = new();
        /// <summary>An inline icon put after the caption, or empty.</summary>
        public string imageKey = "";
        /// <summary>
        /// GetReward reads this key alone to decide what is given; rewardText and the prefab are
        /// what the cell shows, so content must keep them in agreement.
        /// </summary>
        public string unlockKey = "";
    }

    /// <summary>A page of nine days.</summary>
    public class DailyGroup
    {
        public List<DailyRewardSettings> dailyRewardSettings = new();
    }

    public static readonly int WIN_TRIGGER = Animator.StringToHash("Win");
    public static readonly int EMOTE_ID_KEY = Animator.StringToHash("EmoteId");
    /// <summary>
    /// Scale of a cell before it appears, far below the 0.5 at which UpdateModel turns the model
    /// on.
    /// </summary>
    public const float SMALL = 0.01f;

    public Text? dayX, objectText;
    /// <summary>
    /// Parent of the model. It stands outside the cell's hierarchy, so the cell hides the model and
    /// destroys the holder itself.
    /// </summary>
    public Transform? objectHolder;
    public RectTransform? modelArea;
    public RectTransform? takenGraphics, currentGraphics, nextGraphics;
    public Button? currentGraphicsButton;
    public string unlockKey = "";
    public List<Material> materials = new();
    public Coroutine? appearCoroutine;
    public DailyRewardState state;
    public DailyRewardSettings? settings;
    public GameObject? model;
    public DailyRewardScreen? screen;

    /// <summary>
    /// The part before the first colon, or the whole key without one: "coins:250" gives Kind
    /// "coins" and Value "250", while "luckyBox" gives "luckyBox" and an empty Value.
    /// </summary>
    public string Kind => unlockKey.Split(':')[0];
    public string Value => unlockKey.Contains(':') ? unlockKey[(unlockKey.IndexOf(':') + 1)..] : "";

    public void Refresh(int day, DailyRewardSettings daySettings, DailyRewardState dailyRewardState)
    {
        // Swaps the whole entry, key included, so caption, model and claim all follow the default.
        // The return keeps the taunt from overwriting it; with no default entry the taunt is shown
        // after all.
        if (daySettings.rewardObjectPrefab is TauntSettings owned && !Var.CanGetTaunt(owned.name) && The.resources?.defaultDaily is { } fallback)
        {
            Refresh(day, fallback, dailyRewardState);
            return;
        }
        settings = daySettings;
        state = dailyRewardState;
        // Must be set before the caption is made: Kind is computed from this field, and coins skip
        // the text lookup.
        unlockKey = daySettings.unlockKey;
        MakeModel(daySettings);
        string reward = Kind == "coins" ? daySettings.rewardText : PelloraLocalizedText.GetLocalizedValue(daySettings.rewardText);
        if (!string.IsNullOrEmpty(daySettings.imageKey)) reward += daySettings.imageKey;
        string number = day.ToString(CultureInfo.InvariantCulture);
        takenGraphics?.gameObject.SetActive(state == DailyRewardState.Taken);
        currentGraphics?.gameObject.SetActive(state == DailyRewardState.Current);
        nextGraphics?.gameObject.SetActive(state == DailyRewardState.Next);
        switch (state)
        {
            case DailyRewardState.Next:
                SetTexts(PelloraLocalizedText.GetLocalizedValue("dayX", number), reward);
                break;
            case DailyRewardState.Current:
                SetTexts(PelloraLocalizedText.GetLocalizedValue("today", number), reward);
                // Called from the screen's Open once the cells exist, and again on later openings,
                // since the callback stays in the list. The null check skips a cell destroyed in
                // between.
                screen?.onOpen.Add(() => { if (this != null) UiAnimations.Pop((RectTransform)transform); });
                break;
            case DailyRewardState.Taken:
                SetTexts(PelloraLocalizedText.GetLocalizedValue("dayX", number), PelloraLocalizedText.GetLocalizedValue("claimed"));
                break;
            default:
                throw new ArgumentOutOfRangeException("dailyRewardState");
        }
        transform.localScale = Vector3.One * SMALL;
    }

    private void SetTexts(string day, string caption)
    {
        if (dayX != null) dayX.text = day;
        if (objectText != null) objectText.text = caption;
    }

    private void MakeModel(DailyRewardSettings daySettings)
    {
        // The field is cleared too, because the early returns below would otherwise leave it
        // pointing at a destroyed object.
        if (model != null) Destroy(model);
        model = null;
        if (objectHolder == null) return;
        switch (daySettings.rewardObjectPrefab)
        {
            case TauntSettings taunt:
            {
                var template = taunt.representingPawnSkin ?? Var.GetOutfitByName(null);
                if (template == null)
                {
                    Debug.LogWarning("The daily taunt " + taunt.name + " has no pawn to show it");
                    return;
                }
                var pawn = Instantiate(template, objectHolder);
                pawn.animationEventsEnabled = false;
                Cheer(pawn, taunt.tauntId);
                // Replays the cheer at each opening. A later Refresh destroys this pawn but leaves
                // the callback in the list, hence the null check.
                screen?.onOpen.Add(() => { if (pawn != null) Cheer(pawn, taunt.tauntId); });
                model = pawn.gameObject;
                break;
            }
            case GameObject go:
            {
                model = Instantiate(go, objectHolder);
                // The pawn is looked for first, so the disc setup is reached only by a model
                // without a PawnSkin.
                if (model.GetComponent<PawnSkin>() is { } pawn)
                {
                    pawn.animationEventsEnabled = false;
                    if (pawn.pawnAnimator != null)
                    {
                        pawn.pawnAnimator.preview = true;
                        pawn.pawnAnimator.Init();
                        pawn.pawnAnimator.DetachArm();
                    }
                    if (The.player?.teamSkin is { } team) pawn.SetTeam(team);
                }
                else if (model.GetComponent<PuckSkin>() is { } disc)
                {
                    disc.shadow?.gameObject.SetActive(false);
                    disc.SetTrailVisibility(false);
                    if (disc.animator != null) disc.animator.enabled = false;
                    if (The.player?.teamSkin is { } team) disc.Refresh(team, true);
                }
                break;
            }
            // A null prefab lands here as well: the cell keeps its caption and has no model.
            default:
                Debug.LogWarning("A daily reward's object is neither a model nor a taunt: " + daySettings.Name);
                return;
        }
        // The model sits neutrally in its holder, so that UpdateModel can pose it by placing the
        // holder alone.
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = Vector3.One;
        materials = ShopModel.Own(model, false, 1f);
        model.SetActive(false);
    }

    private static void Cheer(PawnSkin pawn, int emoteId)
    {
        if (pawn.pawnAnimator != null)
        {
            pawn.pawnAnimator.preview = true;
            pawn.pawnAnimator.Init();
            pawn.pawnAnimator.DetachArm();
        }
        if (pawn.animator == null) return;
        // The emote number goes in before the trigger, so that it is already set when the win
        // motion is chosen.
        pawn.animator.SetInteger(EMOTE_ID_KEY, emoteId);
        pawn.animator.SetTrigger(WIN_TRIGGER);
    }

    /// <summary>Shows and places the model over the cell while the calendar is up.</summary>
    public void UpdateModel(bool shown)
    {
        // The model does not shrink with the cell, so it is switched on once the cell is over half
        // grown and off again below that.
        bool on = shown && transform.localScale.X > 0.5f;
        if (model != null && model.activeSelf != on) model.SetActive(on);
        if (!on || objectHolder == null || settings == null) return;
        // Repeated on each call while shown, so the model follows its cell; without a model area
        // the whole cell serves as the target.
        ShopModel.Place(objectHolder, modelArea ?? (RectTransform)transform, settings.orientation);
    }

    public void HideModel()
    {
        if (model != null) model.SetActive(false);
    }

    // ---- the cell's growth ----

    public void PlayAppearAnimation() => ScaleTo(1f);
    public void PlayDisappearAnimation() => ScaleTo(SMALL);

    private void ScaleTo(float end)
    {
        // The game logic object is preferred as host, so the growth does not depend on the cell
        // being active. Stop and start must use the same host.
        var host = (Behaviour?)The.gameLogic ?? this;
        if (appearCoroutine != null) host.StopCoroutine(appearCoroutine);
        // Starting from the present scale lets a growth turn into a shrink midway without a jump.
        appearCoroutine = host.StartCoroutine(Scale(transform.localScale.X, end));
    }

    private IEnumerator Scale(float start, float end)
    {
        for (float t = 0f; t < 1f;)
        {
            // Takes 1 / 8.5, about 0.12 seconds. The cap at 1 makes the last step land exactly on
            // the end scale, even after a long frame.
            t = MathF.Min(1f, t + 8.5f * Time.deltaTime);
            // The coroutine can outlive the cell when it runs on the game logic object.
            if (this == null) yield break;
            transform.localScale = Vector3.One * Mathf.Lerp(start, end, t);
            yield return null;
        }
        appearCoroutine = null;
    }

    // ---- claiming ----

    /// <summary>What claiming the day does: back to the main menu, record the claim now, an action, a sequence.</summary>
    public (bool backToMainMenu, bool registerNow, Action? action, Func<IEnumerator>? sequence) GetReward()
    {
        switch (Kind)
        {
            case "coins":
                // The amount comes from the key, not the caption, and must be a plain whole
                // number: "coins:1,000" would throw here.
                int amount = int.Parse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                return (true, true, null, () => CoinSequence(amount));
            case "luckyBox":
                return (false, true, () => LuckyBoxScreen.OpenWithSettings(LuckyBox.LuckyBoxType.Basic, -1, null), null);
            case "outfit":
                // registerNow is false for the three packaged kinds because collecting the package
                // records the claim; recording it here too would count two days for one reward.
                return (false, false, () => Package(LuckyBoxScreen.RewardType.Outfit), null);
            case "taunt":
                return (false, false, () => Package(LuckyBoxScreen.RewardType.Taunt), null);
            case "puck":
                return (false, false, () => Package(LuckyBoxScreen.RewardType.Pucks), null);
            default:
                // broken content: nothing is given and the day stays open
                Debug.LogError("Unknown key: " + Kind);
                return (true, false, null, null);
        }
    }

    private void Package(LuckyBoxScreen.RewardType type) => LuckyBoxScreen.PrepareWithPostalPackage(new LuckyBoxScreen.RewardData
    {
        rewardType = type,
        rewardName = Value,
        coinReward = 0,
        onCollectCallback = DailyRewardScreen.RegisterClaim,
    });

    /// <summary>
    /// With a GameUI the coins fly from the cell and the claim waits for the flight; without one
    /// they are added to the wallet as pending at once.
    /// </summary>
    private IEnumerator CoinSequence(int amount)
    {
        var ui = GameUI.current;
        // the claim sequence banks the coins with the claim
        if (ui != null) yield return ui.UICoinFlyAnimation(WorldPoint(), true, amount, 1f, true);
        else GameContext.Current.wallet.AddPending(amount, false);
    }

    /// <summary>The cell's centre in the world, a little in front of the camera, where its coins start.</summary>
    private Vector3 WorldPoint()
    {
        var cam = The.camera?.camera;
        if (cam == null) return Vector3.Zero;
        var corners = new Vector3[4];
        ((RectTransform)transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their mean is the centre: (100, 200) and (390, 530)
        // give (245, 365), taken as a screen point.
        var ray = cam.ScreenPointToRay(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
        return ray.origin + ray.direction * GetMoreCurrencyScreen.COIN_DEPTH;
    }

    protected override void OnDestroy()
    {
        // The holder has no parent, so it would stay in the scene after its cell; the model goes
        // with it as its child.
        if (objectHolder != null) Destroy(objectHolder.gameObject);
    }
}
