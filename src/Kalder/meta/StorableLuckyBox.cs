using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// A lucky box kept in one of the three timed slots, standing on the main-menu arena.
///
/// Rules:
/// - Its slot's start time plus the slot's waiting time (remote hours) is when it becomes ready; the countdown ticks
///   every second of real time on the local clock, so it also runs while the game is paused.
/// - The timer shows hours, minutes and seconds; the hours part wraps at 24 (whole days are not shown).
/// - A ready box shows its marker and stars and hops when the world says so; a selected box no longer hops.
/// - A tap on the box (its world-space canvas takes it, so the tap never starts a match) opens it through the screen,
///   but only while the main menu is open and the player has control.
/// </summary>
public class StorableLuckyBox : LuckyBox
{
    public const string HOP = "Hop", OPEN_JUMP = "OpenJump";
    public static readonly int HOP_TRIGGER = Animator.StringToHash(HOP);
    public static readonly int OPEN_JUMP_TRIGGER = Animator.StringToHash(OPEN_JUMP);
    public const string TIME_FORMAT = "{0:00}:{1:00}:{2:00}";

    public Text? timer;
    public GameObject? openImage;
    public Canvas? canvas;
    public BlobShadow? shadow;
    public Button? tapArea;

    public bool readyToOpen;
    public bool selected;
    public int id = -1;
    public DateTime openingTime;

    private Coroutine? countdown;

    protected override void Awake()
    {
        if (canvas == null) BuildCanvas();
        timer?.gameObject.SetActive(false);
        openImage?.SetActive(false);
        starParticles?.gameObject.SetActive(false);
    }

    /// <summary>The timer pill and the ready marker over the box, and the hit area over the box itself.</summary>
    private void BuildCanvas()
    {
        canvas = UI.CreateWorldCanvas("Canvas", new Vector2(260f, 360f), 160f, transform);
        canvas.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var root = canvas.transform;
        var area = GameObject.CreateUI("TapArea", root);
        ((RectTransform)area.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new Vector2(0f, 0f), new Vector2(220f, 230f));
        area.AddComponent<RawHitArea>();
        tapArea = area.AddComponent<Button>();
        tapArea.onClick.AddListener(Select);

        var pill = UI.Panel(root, new Color(0.08f, 0.1f, 0.18f, 0.85f), 30f, "TimerPill");
        ((RectTransform)pill.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(0f, -30f), new Vector2(240f, 64f));
        timer = ScreenParts.Label(pill.transform, "00:00:00", 40, Color.white, bold: true, name: "Timer");
        ((RectTransform)timer.transform).Stretch();

        openImage = GameObject.CreateUI("OpenImage", root);
        ((RectTransform)openImage.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(0f, -10f), new Vector2(110f, 110f));
        var badge = UI.Panel(openImage.transform, UiStyle.primary, 55f, "Badge");
        ((RectTransform)badge.transform).Stretch();
        var mark = ScreenParts.Label(badge.transform, "!", 76, Color.white, bold: true, name: "Mark");
        ((RectTransform)mark.transform).Stretch();
        foreach (var g in openImage.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        pill.GetComponent<Image>()!.raycastTarget = false;
    }

    // the pill is what shows and hides; the text inside it follows
    private GameObject? TimerObject => timer != null ? timer.transform.parent?.gameObject : null;

    public void Init(int id)
    {
        this.id = id;
        if (canvas != null) canvas.worldCamera = The.camera?.camera;
        if (id is >= 0 and <= 2) openingTime = OpeningTime(id);
        else gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>When the box in this slot becomes ready: its start time plus the slot's waiting time.</summary>
    public static DateTime OpeningTime(int slot)
    {
        var s = Var.saveData.luckyBoxStatus;
        var config = Pellora.gameConfig;
        return slot switch
        {
            0 => GameClock.AddHours(s.receivedFirstIn, config.hoursForFirstLuckyBox),
            1 => GameClock.AddHours(s.receivedSecondIn, config.hoursForSecondLuckyBox),
            2 => GameClock.AddHours(s.receivedThridIn, config.hoursForThirdLuckyBox),
            _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "slot"),
        };
    }

    /// <summary>The time left as the timer shows it: whole hours (past a day too), minutes, seconds.</summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(TIME_FORMAT, (long)left.TotalHours, left.Minutes, left.Seconds);
    }

    public override void Land()
    {
        rippleParticles?.Play();
        openImage?.SetActive(false);
        TimerObject?.SetActive(true);
        timer?.gameObject.SetActive(true);
        Audio.PlayClip(SoundNames.WOOD_COLLISION, 0.25f);
        if (countdown != null) StopCoroutine(countdown);
        countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            var now = GameClock.Now;
            if (openingTime <= now)
            {
                TimerObject?.SetActive(false);
                openImage?.SetActive(true);
                if (openImage != null) TweenPresets.Play(TweenPresets.APPEAR, openImage.transform);
                readyToOpen = true;
                if (!concealed)
                {
                    starParticles?.gameObject.SetActive(true);
                    starParticles?.Play();
                }
                countdown = null;
                yield break;
            }
            if (timer != null) timer.text = FormatTimeLeft(openingTime - now);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private bool concealed;
    private readonly List<(GameObject part, bool wasActive)> concealedParts = new();

    /// <summary>
    /// Hides the box where it stands (the shop looks at the pawn across the boxes' row) or shows it again as it was;
    /// its countdown keeps running meanwhile.
    /// </summary>
    public void Conceal(bool hidden)
    {
        if (hidden == concealed) return;
        concealed = hidden;
        if (hidden)
        {
            concealedParts.Clear();
            foreach (var part in new Component?[] { model, floorPiece, groundShadow, canvas, shadow, starParticles })
                if (part != null)
                {
                    concealedParts.Add((part.gameObject, part.gameObject.activeSelf));
                    part.gameObject.SetActive(false);
                }
            return;
        }
        foreach (var (part, wasActive) in concealedParts)
            if (part != null) part.SetActive(wasActive);
        concealedParts.Clear();
        if (readyToOpen && starParticles != null && !starParticles.gameObject.activeSelf)
        {
            // it became ready while hidden
            starParticles.gameObject.SetActive(true);
            starParticles.Play();
        }
    }

    public void Hop()
    {
        if (!selected) Fire(HOP_TRIGGER);
    }

    public void GoAway()
    {
        active = false;
        canvas?.gameObject.SetActive(false);
        Fire(GO_AWAY);
        if (gameObject.activeInHierarchy) StartCoroutine(DeactivateAfter(0.5f));
    }

    private IEnumerator DeactivateAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }

    public void Select()
    {
        if (selected) return;
        if (The.player is { canControl: false }) return;
        if (!(The.gameUI?.MainMenuOpen() ?? false)) return;
        selected = true;
        Fire(OPEN_JUMP_TRIGGER);
        canvas?.gameObject.SetActive(false);
        LuckyBoxScreen.OpenWithSettings(this, LuckyBoxType.Basic, id, null);
        if (The.player != null) The.player.canControl = false;
        LuckyBoxScreen.PointCamera(transform);
        The.tutorial?.Disappear();
    }

    public override void Fire(int trigger)
    {
        if (trigger == HOP_TRIGGER) { if (gameObject.activeInHierarchy) Play(Jump(0.45f, 0.36f)); }
        else if (trigger == OPEN_JUMP_TRIGGER) { if (gameObject.activeInHierarchy) Play(Jump(0.7f, 0.45f, 1)); }
        else base.Fire(trigger);
    }

    protected override void LateUpdate()
    {
        // the canvas faces the camera's way, as the prop buttons do
        if (canvas != null && Camera.main is { } cam) canvas.transform.rotation = cam.transform.rotation;
        if (shadow != null) shadow.UpdateShadow();
    }
}
