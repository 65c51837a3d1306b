using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// The player's pawn. A drag moves it around the disc it holds (the disc stays locked behind it, so the
/// line from the disc through the pawn is the aim); lifting the finger throws.
///
/// Rules of the precise control (<see cref="AimControl.Precise"/>, the default):
/// - The pawn moves by the hand's movement times a fixed gain in arena units per frame width
///   (<see cref="PreciseGain"/>), so a stroke gives the same aim slow or fast, and the same at every window size.
/// - A stroke faster than <see cref="MAX_SPEED"/> is carried over to the next steps, not lost; what a wall or the
///   disc's distance keeps the pawn from is lost, so turning back acts at once.
/// - Lifting the finger stops the pawn where it is; the keys and the stick set its speed directly and bring it to rest
///   within <see cref="KEY_RAMP_TIME"/> of being let go. Holding fine aim moves it at a third of the speed.
/// The classic control is the touch rule: the drag's speed set anew every step, the keys' speed gliding out.
/// </summary>
public class Player : Pawn
{
    public const float PUCK_MIN_DIST = 0.4f;
    public const float MAX_SPEED = 80f;
    public const string BANNER_ROOT = "[PelloraBanner]";
    /// <summary>Arena units the pawn moves per frame width of drag at the default sensitivity (0.02 per pixel at 540 wide).</summary>
    public const float PRECISE_GAIN = 10.8f;
    /// <summary>The precise gain's factor at the sensitivity slider's ends; the default sensitivity is 1.</summary>
    public const float PRECISE_SLOWEST = 0.5f, PRECISE_FASTEST = 2f;
    /// <summary>The keys' and stick's speed with the precise control, and how long it takes to reach it or stop.</summary>
    public const float PRECISE_KEY_SPEED = 8f, KEY_RAMP_TIME = 0.06f;
    public const float FINE_AIM_FACTOR = 1f / 3f;

    public Transform? aimArrow;
    public MeshRenderer? powerCircleRenderer;
    public bool canControl;
    public float controlSensitivity = 1500f;
    /// <summary>
    /// Set by BeginTouch. ControlStep only treats pointer movement as a drag, and a release as a
    /// throw, while this is true, so clearing it cancels the drag without throwing.
    /// </summary>
    public bool touching;
    /// <summary>
    /// Pointer position in screen widths on both axes: on a 1080 by 1920 screen the top edge is y =
    /// 1.78. Sharing one divisor makes equal drags up and across give equal speed.
    /// </summary>
    public Vector2 touchPos;
    public Vector2 oldTouchPos;
    public Vector2 touchDelta;
    public GameObject? pelloraUI;
    public Coroutine? powerMeterChangeCoroutine;
    public AnimationCurve smoothCurve = AnimationCurve.Smooth();

    private Coroutine? focusCoroutine;
    // the precise drag's movement not made yet (a stroke faster than the speed cap)
    private Vector3 owedMove;
    private bool dragMoving;
    // this step's input (what a replay feeds)
    private PlayerControl control;

    protected override void Awake()
    {
        team = TeamType.Player;
        InitComponents();
        services.player = this;
        if (teamSkin == null && services.resources is { pawnTeamSkins.Count: > 0 } resources) SetTeamSkin(resources.pawnTeamSkins[0]);
        SetPowerMeter(0f);
        canControl = true;
    }

    protected override void Start()
    {
        base.Start();
        movementAxisMode = MovementAxisMode.XYAxis;
        services.wardrobe.RepairCurrentCosmetics();
        SetSkin(null, false);
        services.puck?.skin?.Refresh();
        homeFormation?.RefreshBlockTeamSkins();
    }

    protected override void FixedUpdate()
    {
        PawnStep();
        if (!alive) return;
        // the engine keeps presses and releases until a physics step has seen them, so a quick tap counts
        var feed = services.playerControl;
        control = PlayerControl.Read(!DeveloperConsole.isOpen && !(services.gameUI?.holdsPlayerInput ?? false) && canControl, touching);
        if (feed != null)
        {
            control = feed.Take(control);
            touching = control.touching;
        }
        if (control.open) ControlStep(control.pressed, control.released, control.throwPressed);
        feed?.Acted(control);

        if (InGameplay)
        {
            // the aim arrow shows the throw as long as the disc is held, whatever moves the pawn
            if (state == PawnState.HoldingPuck && aimArrow != null && !aimArrow.gameObject.activeSelf) aimArrow.gameObject.SetActive(true);
            var p = body != null ? body.position : transform.position;
            var puck = services.puck;
            if (state == PawnState.HoldingPuck && puck != null && !puck.transitioning)
            {
                var disc = puck.transform.position;
                var away = MathX.Flat(p - disc);
                if (away.Length() < PUCK_MIN_DIST)
                {
                    var dir = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitZ;
                    p = new Vector3(disc.X, p.Y, disc.Z) + PUCK_MIN_DIST * dir;
                }
            }
            var arena = services.world?.currentArena;
            if (arena != null) p = arena.GetPositionForPlayer(p);
            if (body != null) body.position = p;
            else transform.position = p;
        }
        else
        {
            oldTouchPos = touchPos;
        }
        if (powerCircleRenderer != null) powerCircleRenderer.transform.rotation = MathX.Euler(90f, 0f, 0f);
    }

    // A touch running while time stands still (the pause) is dropped: the drag made meanwhile must not move the
    // pawn when time runs again; the player touches anew.
    protected override void Update()
    {
        if (Time.timeScale <= 0f) touching = false;
    }

    private void ControlStep(bool pressed, bool released, bool spacePressed)
    {
        var logic = services.gameLogic;
        if (logic == null) return;
        bool mainMenu = logic.CurrentGameState == GameLogic.GameState.MainMenu && (services.gameUI?.MainMenuOpen() ?? true);
        if (pelloraUI != null && pelloraUI.activeInHierarchy) return;
        if (!mainMenu && logic.CurrentGameState != GameLogic.GameState.Gameplay) return;

        touchPos = control.touch;
        float dt = Time.fixedDeltaTime;

        if (pressed)
        {
            if (mainMenu)
            {
                if (services.playerControl is not { replays: true }) control.pressOnInterface = IsPointerOverUIOrLuckyBox() || IsOverBanner();
                if (!control.pressOnInterface)
                {
                    logic.StartGame();
                    BeginTouch();
                }
            }
            else if (!touching)
            {
                BeginTouch();
            }
        }

        bool drag = false;
        if (released)
        {
            if (touching && state == PawnState.HoldingPuck) ThrowPuck(throwAngle);
            touching = false;
        }
        else if (touching && dt > 0f && Time.timeScale > 0f)
        {
            drag = true;
        }

        bool precise = Prefs.aimControl == AimControl.Precise;
        if (drag)
        {
            if (state == PawnState.HoldingPuck && aimArrow != null) aimArrow.gameObject.SetActive(true);
            if (precise) PreciseDrag(dt);
            else
            {
                touchDelta = (touchPos - oldTouchPos) * 400f * dt;
                velocity = MathX.ClampMagnitude(new Vector3(touchDelta.X, 0f, touchDelta.Y) * (controlSensitivity * Prefs.dragGain), MAX_SPEED);
            }
            oldTouchPos = touchPos;
        }
        else
        {
            // the hand let go (or the pause dropped the touch): the pawn stays where the drag left it
            if (dragMoving)
            {
                velocity = Vector3.Zero;
                owedMove = Vector3.Zero;
                dragMoving = false;
            }
            touching = false;
            if (precise) PreciseKeys(dt);
            else
            {
                velocity += 100f * Prefs.keySpeed * dt * new Vector3(control.axes.X, 0f, control.axes.Y);
                velocity -= 10f * dt * velocity;
            }
            if (spacePressed && state == PawnState.HoldingPuck) ThrowPuck(throwAngle);
        }
        if (movementAxisMode == MovementAxisMode.XAxis) RestrictZAxis();
    }

    private void BeginTouch()
    {
        oldTouchPos = touchPos;
        touching = true;
        owedMove = Vector3.Zero;
    }

    /// <summary>Arena units per frame width of drag with the precise control, at the sensitivity and drag speed set.</summary>
    public float PreciseGain()
    {
        float gain = PRECISE_GAIN * SensitivityFactor(Mathf.InverseLerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, controlSensitivity)) * Prefs.dragGain;
        return Input.fineAim ? gain * FINE_AIM_FACTOR : gain;
    }

    private float StepGain()
    {
        float gain = PRECISE_GAIN * SensitivityFactor(Mathf.InverseLerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, controlSensitivity)) * Prefs.dragGain;
        return control.fineAim ? gain * FINE_AIM_FACTOR : gain;
    }

    /// <summary>
    /// The precise gain's factor for a saved sensitivity of 0..1: 1 at the default 0.25, halved at 0 and doubled at 1,
    /// evenly in between on a log scale, so each step of the slider changes the feel by the same ratio.
    /// </summary>
    public static float SensitivityFactor(float sensitivity)
    {
        float s = Math.Clamp(sensitivity, 0f, 1f);
        const float DEFAULT = 0.25f;
        return s <= DEFAULT
            ? MathF.Pow(PRECISE_SLOWEST, 1f - s / DEFAULT)
            : MathF.Pow(PRECISE_FASTEST, (s - DEFAULT) / (1f - DEFAULT));
    }

    private void PreciseDrag(float dt)
    {
        var moved = touchPos - oldTouchPos;
        owedMove += new Vector3(moved.X, 0f, moved.Y) * StepGain();
        var step = MathX.ClampMagnitude(owedMove, MAX_SPEED * dt);
        owedMove -= step;
        velocity = step / dt;
        touchDelta = new Vector2(step.X, step.Z);
        dragMoving = true;
    }

    private void PreciseKeys(float dt)
    {
        var move = control.move;
        float speed = PRECISE_KEY_SPEED * Prefs.keySpeed;
        var target = new Vector3(move.X, 0f, move.Y) * (control.fineAim ? speed * FINE_AIM_FACTOR : speed);
        velocity = MoveTowards(velocity, target, speed / KEY_RAMP_TIME * dt);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d * (maxStep / len);
    }

    /// <summary>
    /// Only asks the event system; without one the answer is false and the press goes through.
    /// </summary>
    public static bool IsPointerOverUIOrLuckyBox() => EventSystem.current != null && EventSystem.current.IsPointerOverGameObject();

    /// <summary>The interface object under the pointer, or null.</summary>
    public static GameObject? CurrentHit()
    {
        var p = Input.mousePosition;
        return Raycaster.RaycastAll(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// The banner is recognised by the name of the topmost ancestor of the object hit, so its root
    /// must have no parent and must be named exactly as BANNER_ROOT.
    /// </summary>
    private static bool IsOverBanner()
    {
        var hit = CurrentHit();
        if (hit == null) return false;
        var t = hit.transform;
        while (t.parent != null) t = t.parent;
        return t.gameObject.name == BANNER_ROOT;
    }

    public void ResetTouching() => touching = false;

    public override bool DiskInDistanceToCatch()
    {
        var puck = services.puck;
        return puck != null && Vector3.Distance(transform.position, puck.transform.position) < services.gameConfig.catchDistance;
    }

    /// <summary>
    /// A puck whose cought flag is set is refused even when forced, which is why Revive clears the
    /// flag first. The haptic pulse follows only an unforced catch that the base class accepted.
    /// </summary>
    public override bool CatchPuck(Puck puck, bool force)
    {
        if (puck.cought) return false;
        if (!base.CatchPuck(puck, force)) return false;
        if (!force) Haptics.Impact(HapticImpact.Light);
        return true;
    }

    public override void Death(Vector3 throwDirection)
    {
        if (!alive) return;
        base.Death(throwDirection);
        services.gameLogic?.GameOver();
    }

    public override void Revive()
    {
        base.Revive();
        var p = transform.position;
        if (body != null) body.position = new Vector3(p.X, 0f, p.Z);
        if (services.world != null) services.world.SpawnPlayerContent();
        else if (homeFormation != null) Destroy(homeFormation.gameObject);
        var puck = services.puck;
        if (puck == null) return;
        // Whoever held the disc when the match was lost has let go of it by now.
        puck.cought = false;
        CatchPuck(puck, true);
    }

    public override void Win()
    {
        // Leaving HoldingPuck also hides the aim arrow, through the SetState override.
        SetState(PawnState.None);
        PlayTaunt();
        LookAtTheCamera(180f);
        SetPowerMeter(0f);
    }

    public override void Lose()
    {
        base.Lose();
        LookAtTheCamera(135f);
        SetPowerMeter(0f);
    }

    public override void PlayTaunt() => PlayTaunt(services.wardrobe.TauntId(services.saveData.currentTaunt));

    public override void SetState(PawnState s)
    {
        base.SetState(s);
        if (s != PawnState.HoldingPuck && aimArrow != null) aimArrow.gameObject.SetActive(false);
    }

    public override PawnSkin? GetPawnSkin(string? skinName) => services.wardrobe.OutfitByName(skinName);

    /// <summary>Turns the pawn to face the camera, offset by the given yaw, over a third of a second.</summary>
    public void LookAtTheCamera(float offset)
    {
        var logic = services.gameLogic;
        if (logic == null) return;
        float cameraYaw = services.camera != null ? MathX.ToEuler(services.camera.transform.rotation).Y : 0f;
        var euler = MathX.ToEuler(transform.rotation);
        var target = MathX.Euler(euler.X, cameraYaw - offset, euler.Z);
        logic.StartCoroutine(TurnSequence(transform.rotation, target));
    }

    private IEnumerator TurnSequence(Quaternion start, Quaternion target)
    {
        for (float t = 0f; t < 1f;)
        {
            t += 3f * Time.deltaTime;
            // The turn is started on The.gameLogic, not on this pawn, so it can outlast the pawn
            // and has to check that it still exists.
            if (this == null) yield break;
            var r = Quaternion.Slerp(start, target, MathF.Min(t, 1f));
            if (body != null) body.rotation = r;
            else transform.rotation = r;
            yield return null;
        }
    }

    /// <summary>Animates the power ring towards a charge of 0..1 (in real time, so it also moves during slow motion).</summary>
    public void SetPowerMeter(float amount)
    {
        if (powerCircleRenderer == null) return;
        powerCircleRenderer.gameObject.SetActive(true);
        // Two running sequences would both write the cutoff. The new one starts from the ring's
        // current value, so an interrupted change continues without a jump.
        if (powerMeterChangeCoroutine != null) StopCoroutine(powerMeterChangeCoroutine);
        powerMeterChangeCoroutine = isActiveAndEnabled ? StartCoroutine(PowerMeterSequence(amount)) : null;
        // With no coroutine running, as on an inactive pawn, the final value and visibility are
        // applied at once.
        if (powerMeterChangeCoroutine == null)
        {
            powerCircleRenderer.material?.SetFloat(Material.CUTOFF, amount);
            powerCircleRenderer.gameObject.SetActive(amount != 0f);
        }
    }

    private IEnumerator PowerMeterSequence(float amount)
    {
        var material = powerCircleRenderer!.material;
        float start = material?.GetFloat(Material.CUTOFF) ?? 0f;
        for (float t = 0f; ;)
        {
            t += 3f * Time.unscaledDeltaTime;
            material?.SetFloat(Material.CUTOFF, Mathf.LerpUnclamped(start, amount, smoothCurve.Evaluate(MathF.Min(t, 1f))));
            if (t >= 1f) break;
            yield return null;
        }
        // Leaves the final cutoff in place for one more frame before a ring at 0 is hidden.
        yield return null;
        powerCircleRenderer.gameObject.SetActive(amount != 0f);
        powerMeterChangeCoroutine = null;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) touching = false;
    }

    protected override void OnApplicationFocus(bool focus)
    {
        touching = false;
        // Cancels a pending RegainControl, so losing focus again within its quarter second does
        // not hand control back while the window is in the background.
        if (focusCoroutine != null) StopCoroutine(focusCoroutine);
        focusCoroutine = null;
        if (!focus) canControl = false;
        else if (isActiveAndEnabled) focusCoroutine = StartCoroutine(RegainControl());
    }

    private IEnumerator RegainControl()
    {
        yield return new WaitForSeconds(0.25f);
        canControl = true;
        focusCoroutine = null;
    }

    /// <summary>True when no block of the home formation was damaged.</summary>
    public bool AllBlocksFull()
    {
        if (homeFormation == null) return false;
        // Fewer leftover blocks than blocks in total means one is gone, so 4 of 5 fails here. With
        // all 5 left, the loop still fails on a block at health 1 of 2. No formation counts as not
        // full.
        if (homeFormation.leftOverBlocks.Count < homeFormation.allBlocks.Count) return false;
        foreach (var block in homeFormation.allBlocks)
            if (block == null || block.broken || block.health < block.maxHealth) return false;
        return true;
    }

    public int BlocksLeft() => homeFormation?.leftOverBlocks.Count ?? 0;

    protected override void OnDestroy()
    {
        if (services.player == this) services.player = null;
    }
}
