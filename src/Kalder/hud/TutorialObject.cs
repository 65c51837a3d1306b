using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Sdk;

namespace Kalder.HeadsUp;

/// <summary>
/// The swipe hint for new players: a hand that drags across the screen (remote tutorial mode not 0) or a
/// sideways arrow on the floor under the pawn (mode 0).
///
/// Rules:
/// - <see cref="TutorialState.Start"/>: the hint stays until the player first moves the pawn more than
///   <see cref="MOVE_DISTANCE"/> from it; in mode 0 it goes at once, otherwise after the remote tutorial duration
///   of moving. The vertical assist may then take over.
/// - <see cref="TutorialState.VerticalAssist"/> (mode 1, early levels or before the first win of the session): while a
///   touch is held with the pawn in front of the assist line for the remote assist time, the hint comes back; once the
///   pawn has stayed behind the line for the tutorial duration, it goes.
/// - <see cref="Restart"/> (the main menus) returns to the start state and shows the hint.
/// - Times are game time; <see cref="timeSinceSafe"/> is the last moment the watched condition did not hold.
/// </summary>
public partial class TutorialObject : Behaviour
{
    public enum TutorialState { Start = 0, VerticalAssist = 1 }

    public const string DISAPPEAR_TRIGGER_NAME = "Disappear", APPEAR_TRIGGER_NAME = "Appear";
    public static readonly int DISAPPEAR_TRIGGER = Animator.StringToHash(DISAPPEAR_TRIGGER_NAME);
    public static readonly int APPEAR_TRIGGER = Animator.StringToHash(APPEAR_TRIGGER_NAME);
    public const float VERTICAL_ASSIST_Z_POSITION = -1.5f;
    public const float MOVE_DISTANCE = 0.2f;
    public const float DISAPPEAR_TIME = 0.5f;

    /// <summary>The screen hint (mode not 0) and the floor hint (mode 0) with its sideways arrows.</summary>
    public GameObject? hudHint, worldHint, horizontalTutorialHolder;
    public RectTransform? hand;
    public bool visible;
    /// <summary>The floor hint plays (the in-world animator's enabled flag).</summary>
    public bool worldHintEnabled;
    public TutorialState state;
    public Coroutine? fadeCoroutine;
    public float timeSinceSafe;

    private static PelloraGameConfig Config => Pellora.gameConfig;
    private static bool HudMode => Config.tutorialMode != 0;

    protected override void Awake()
    {
        The.tutorial = this;
        worldHint = LayoutWorldHint(transform);
        hudHint = LayoutHudHint();
        // hidden until a menu asks for the hint, which may happen before this object's first frame
        hudHint.SetActive(false);
        SetWorldHint(false);
    }

    protected override void Start()
    {
        if (The.player != null) transform.position = The.player.transform.position;
    }

    private GameObject LayoutWorldHint(Transform parent)
    {
        var root = Shapes.Empty(parent, "WorldHint", new Vector3(0f, 0.03f, 0f));
        var holder = Shapes.Empty(root.transform, "HorizontalTutorialHolder", Vector3.Zero);
        var white = Shapes.Lit(new Color(1f, 1f, 1f, 1f));
        Shapes.Part(holder.transform, "Bar", Mesh.Cylinder(12, 0.06f, 1.6f), white, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Shapes.Part(holder.transform, "Left", Shapes.Cone(0.18f, 0.3f, 10, Color.white), white, new Vector3(-0.95f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Shapes.Part(holder.transform, "Right", Shapes.Cone(0.18f, 0.3f, 10, Color.white), white, new Vector3(0.95f, 0f, 0f), new Vector3(0f, 0f, -90f));
        horizontalTutorialHolder = holder;
        return root;
    }

    private GameObject LayoutHudHint()
    {
        // under the screens, so a card or popup opened over the menu covers it
        var canvas = UI.CreateCanvas("TutorialHint", sortingOrder: 9);
        var root = GameObject.CreateUI("HudHint", canvas.transform);
        ((RectTransform)root.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 400f), new(980f, 300f));
        var track = UI.Panel(root.transform, UiStyle.textOnDark.WithAlpha(0.3f), 22f, "Track");
        ((RectTransform)track.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -80f), new(520f, 44f));
        track.GetComponent<Image>()!.raycastTarget = false;
        foreach (var (name, icon, x) in new[] { ("ArrowLeft", UiIcons.BACK, -320f), ("ArrowRight", UiIcons.FORWARD, 320f) })
        {
            var arrow = Widgets.Icon(root.transform, icon, 84f, name: name);
            ((RectTransform)arrow.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(x, -80f), new(84f, 84f));
        }
        // the finger: a coin-coloured dot in a white ring that sweeps along the track
        var ring = UI.Panel(root.transform, UiStyle.textOnDark, 0f, "Hand");
        ring.GetComponent<Image>()!.sprite = Sprite.Circle();
        ring.GetComponent<Image>()!.raycastTarget = false;
        hand = (RectTransform)ring.transform;
        hand.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -80f), new(120f, 120f));
        var dot = UI.Panel(ring.transform, UiStyle.coin, 0f, "Dot");
        dot.GetComponent<Image>()!.sprite = Sprite.Circle();
        dot.GetComponent<Image>()!.raycastTarget = false;
        ((RectTransform)dot.transform).Stretch(12f);
        var label = Widgets.Title(root.transform, PelloraLocalizedText.GetLocalizedValue("dragToAim"), new Vector2(960f, 120f), fontSize: UiStyle.BODY, name: "Label");
        ((RectTransform)label.transform.parent!).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 10f), new(960f, 120f));
        root.AddComponent<CanvasGroup>().blocksRaycasts = false;
        return root;
    }

    private void SetWorldHint(bool on)
    {
        worldHintEnabled = on;
        worldHint?.SetActive(on);
        horizontalTutorialHolder?.SetActive(on);
    }

    public virtual void Appear()
    {
        visible = true;
        if (fadeCoroutine != null) GameUI.current?.StopCoroutine(fadeCoroutine);
        fadeCoroutine = null;
        if (HudMode)
        {
            if (hudHint == null) return;
            if (!hudHint.activeSelf)
            {
                hudHint.SetActive(true);
                return;
            }
            TweenPresets.Play(TweenPresets.APPEAR, hudHint.transform);
            return;
        }
        SetWorldHint(true);
        if (worldHint != null) TweenPresets.Play(TweenPresets.APPEAR, worldHint.transform);
    }

    public virtual void Disappear()
    {
        if (!visible) return;
        visible = false;
        var host = (Behaviour?)The.gameUI ?? this;
        fadeCoroutine = host.StartCoroutine(DisappearSequence());
    }

    private IEnumerator DisappearSequence()
    {
        bool hud = HudMode;
        var target = hud ? hudHint : worldHint;
        if (target != null && target.activeInHierarchy) TweenPresets.Play(TweenPresets.DISAPPEAR, target.transform);
        yield return new WaitForSeconds(DISAPPEAR_TIME);
        if (hud) hudHint?.SetActive(false);
        else SetWorldHint(false);
        // Shown again at full size: the shrink is only the way out.
        if (target != null) target.transform.localScale = Vector3.One;
        fadeCoroutine = null;
    }

    public void Restart()
    {
        state = TutorialState.Start;
        Appear();
    }

    public void EnableVerticalAssistMode()
    {
        if (Var.saveData.levelPack.overallLevel - 1 > Config.maxVerticalAssistLevel && Var.sessionFirstWinReached) return;
        if (Config.tutorialMode == 1) state = TutorialState.VerticalAssist;
    }

    protected override void Update()
    {
        // The hand sweeps from side to side: the swipe to make.
        if (hand != null && hudHint is { activeSelf: true })
            hand.anchoredPosition = new Vector2(220f * MathF.Sin((float)Time.unscaledTime * 2.4f), -80f);
    }

    protected override void LateUpdate()
    {
        var player = The.player;
        if (player == null) return;
        float now = Time.time;
        var p = player.transform.position;
        switch (state)
        {
            case TutorialState.Start when visible:
                var d = MathX.Flat(p - transform.position);
                if (d.Length() > MOVE_DISTANCE)
                {
                    if (!HudMode || now > timeSinceSafe + Config.tutorialDurationTime)
                    {
                        Disappear();
                        EnableVerticalAssistMode();
                    }
                }
                else timeSinceSafe = now;
                break;
            case TutorialState.VerticalAssist:
                bool held = Input.GetMouseButton(0);
                if (visible || !held)
                {
                    if (p.Z < VERTICAL_ASSIST_Z_POSITION)
                    {
                        if (now > timeSinceSafe + Config.tutorialDurationTime) Disappear();
                    }
                    else timeSinceSafe = now;
                }
                else
                {
                    if (p.Z > VERTICAL_ASSIST_Z_POSITION)
                    {
                        if (now > timeSinceSafe + Config.verticalAssistTime) Appear();
                    }
                    else timeSinceSafe = now;
                }
                break;
        }
    }
}
