using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;

namespace Kalder.Engine.Gui;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>Told when a press starts on it that it may be dragged (a scroll view stops its motion).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>The pointer as the event system reports it. Positions are virtual-frame pixels, origin bottom left, y up.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    /// <summary>What the pointer is over this frame (top-most element).</summary>
    public GameObject? pointerCurrentRaycast;
    public GameObject? pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool used;
    public void Use() => used = true;
}

/// <summary>
/// Routes the pointer to the interface: finds the top-most element under it (canvases from the
/// highest sorting order down, children in front of their parents, later siblings in front of
/// earlier ones) and sends presses, releases, clicks, drags and scrolls to the handlers on that
/// element or its ancestors. Runs before game code in each update so "is the pointer over the
/// interface" answers for this frame.
///
/// Keys and the gamepad move a focus between the controls of <see cref="navigationRoot"/>: arrows
/// and the D-pad or stick to the nearest control that way (nothing past the last one), Tab and
/// Shift+Tab in reading order (wrapping), Enter, Space or A presses the focused control, or the default one
/// when nothing has the focus. While the scope has a control to focus, those keys are the
/// interface's and game code does not see them (<see cref="Input"/>).
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    public static EventSystem? current
    {
        get { var es = EngineCore.Current.ui.eventSystem; return es != null && es.isActiveAndEnabled ? es : null; }
        set => EngineCore.Current.ui.eventSystem = value;
    }
    private static EventSystem? instance { get => EngineCore.Current.ui.eventSystem; set => EngineCore.Current.ui.eventSystem = value; }

    /// <summary>Movement (virtual pixels) before a press becomes a drag.</summary>
    public float pixelDragThreshold = 8f;
    /// <summary>Turns a pointer position into a world ray for world-space canvases; by default the main camera's.</summary>
    public static Func<Vector2, (Vector3 origin, Vector3 direction)?>? worldRay { get => EngineCore.OfThread.ui.worldRay; set => EngineCore.OfThread.ui.worldRay = value; }

    private EngineCore? owner;
    private readonly PointerEventData pointer = new();
    private long hoverFrame = -1;
    private GameObject? hover;
    private GameObject? selected;
    private long lastEventFrame = -1;

    // ---------------------------------------------------------------- navigation scope (per core)

    private static UiState scope => EngineCore.OfThread.ui;

    /// <summary>
    /// The open screen's root: keys and the gamepad move the focus between the interactable, visible
    /// controls below it. Null: those of every screen canvas. A screen sets it when it opens.
    /// </summary>
    public static Transform? navigationRoot
    {
        get { var r = scope.navigationRoot; return r == null ? null : r; }
        set => scope.navigationRoot = value;
    }

    /// <summary>The control the first key press focuses and Enter presses while nothing has the focus (when it is in the scope).</summary>
    public static Selectable? defaultSelectable
    {
        get { var d = scope.defaultSelectable; return d == null ? null : d; }
        set => scope.defaultSelectable = value;
    }

    /// <summary>Off: no key or gamepad navigation at all, whatever the scope holds (play, where the arrows are the pawn's).</summary>
    public static bool navigationEnabled { get => scope.navigationEnabled; set => scope.navigationEnabled = value; }

    /// <summary>Sets the scope and its default control in one go; the focus moves to the new scope's default.</summary>
    public static void SetNavigation(Transform? root, Selectable? defaultControl = null)
    {
        navigationRoot = root;
        defaultSelectable = defaultControl;
        var es = current;
        if (es != null && es.selected != null && es.selected.GetComponent<Selectable>() is { } sel && !InScope(sel, root)) es.SetSelectedGameObject(null);
    }

    /// <summary>True while the player moves with keys or a gamepad: the painter rings the focused control. The pointer moving or pressing ends it.</summary>
    public bool focusRingVisible { get; private set; }

    /// <summary>The focused control, when it is one in the scope.</summary>
    public Selectable? focused
    {
        get
        {
            var go = currentSelectedGameObject;
            var sel = go != null ? go.GetComponent<Selectable>() : null;
            return sel != null && IsNavigable(sel) && InScope(sel, navigationRoot) ? sel : null;
        }
    }

    private readonly List<Selectable> candidates = new();
    private readonly PointerEventData submitData = new();
    private Selectable? keyPressed;
    private bool hasPointer;
    private Vector2 lastPointer;

    public PointerEventData pointerData => pointer;
    public GameObject? currentSelectedGameObject => selected == null ? null : selected;
    public bool alreadySelecting { get; private set; }

    /// <summary>Creates the event system of the running scene if there is none.</summary>
    public static EventSystem EnsureExists()
    {
        var es = current;
        if (es != null) return es;
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    protected internal override void Awake()
    {
        owner = EngineCore.Current;
        if (current != null && current != this) return;
        instance = this;
    }

    protected internal override void OnEnable()
    {
        owner = EngineCore.Current;
        if (current == null || current == this) instance = this;
    }

    protected internal override void OnDestroy()
    {
        if (owner != null && owner.ui.eventSystem == this) owner.ui.eventSystem = null;
        if (EngineCore.HasCurrent && EngineCore.Current == owner) Input.interfaceNavigation = false;
    }

    protected internal override void OnDisable()
    {
        if (EngineCore.HasCurrent && EngineCore.Current == owner) Input.interfaceNavigation = false;
        SetKeyPressed(null);
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (alreadySelecting) return;
        alreadySelecting = true;
        try { selected = go; }
        finally { alreadySelecting = false; }
    }

    /// <summary>
    /// Whether a press at that point lands on a control of the running scene's interface (an element with a press
    /// or click handler): such a press is the interface's, not play's. Leaves this frame's hover alone.
    /// </summary>
    public static bool TakesPress(Vector2 at)
    {
        if (current == null) return false;
        UiLayout.UpdateIfChanged();
        var hit = Raycaster.RaycastAll(at);
        if (hit == null) return false;
        return FindWithOwner<IPointerDownHandler>(hit, out _) != null || FindWithOwner<IPointerClickHandler>(hit, out _) != null;
    }

    /// <summary>True while the pointer is over an interface element that takes hits.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId)
    {
        RefreshHover();
        return hover != null;
    }

    /// <summary>The element under the pointer this frame.</summary>
    public GameObject? hovered { get { RefreshHover(); return hover; } }

    private void RefreshHover()
    {
        long f = EngineCore.Current.time.frameCount;
        if (hoverFrame == f) return;
        hoverFrame = f;
        UiLayout.UpdateIfChanged();
        hover = Raycaster.RaycastAll(EngineCore.Current.input.pointerPosition);
    }

    protected internal override void Update()
    {
        if (current != this) return;
        long f = EngineCore.Current.time.frameCount;
        if (lastEventFrame == f) return;
        lastEventFrame = f;
        Process();
    }

    private void Process()
    {
        var input = EngineCore.Current.input;
        var pos = input.pointerPosition;
        RefreshHover();
        var p = pointer;
        p.delta = input.pointerPressedThisFrame ? Vector2.Zero : pos - p.position;
        p.position = pos;
        p.pointerCurrentRaycast = hover;
        p.button = PointerEventData.InputButton.Left;
        p.used = false;

        if (input.pointerPressedThisFrame) Press(p);
        if (input.pointerHeld && !input.pointerPressedThisFrame) Move(p);
        else if (input.pointerHeld) { /* pressed this frame: drags start from the next move */ }
        if (input.pointerReleasedThisFrame) Release(p);
        UpdateEnterExit(p);

        float scroll = input.scrollDelta;
        if (scroll != 0f && hover != null)
        {
            p.scrollDelta = new Vector2(0f, scroll);
            var h = Find<IScrollHandler>(hover);
            h?.OnScroll(p);
        }
        else p.scrollDelta = Vector2.Zero;

        Navigate(input);
    }

    // ---------------------------------------------------------------- keys and gamepad

    private static bool InScope(Selectable s, Transform? root)
    {
        if (root == null)
        {
            var canvas = s.GetComponentInParent<Canvas>();
            return canvas != null && canvas.isScreenSpace;
        }
        for (Transform? t = s.transform; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    /// <summary>Interactable, with an area, and not faded out by a canvas group: a control the player can press now.</summary>
    public static bool IsNavigable(Selectable s)
    {
        if (!s.IsInteractable() || !s.gameObject.activeInHierarchy) return false;
        var r = s.rectTransform.rect;
        if (r.width <= 0f || r.height <= 0f) return false;
        float alpha = 1f;
        for (Transform? t = s.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g) { alpha *= g.alpha; if (g.ignoreParentGroups) stop = true; }
            if (stop) break;
        }
        return alpha > 0.001f;
    }

    private void CollectCandidates()
    {
        candidates.Clear();
        if (!navigationEnabled) return;
        var root = navigationRoot;
        if (root != null)
        {
            AddNavigable(root.gameObject);
            return;
        }
        foreach (var c in UiRegistry.SortingRoots())
            if (c.isScreenSpace && c.rootCanvas == c) AddNavigable(c.gameObject);
    }

    // runs every frame a scope is open: the scan fills a kept list rather than making arrays
    private readonly List<Selectable> scanned = new();

    private void AddNavigable(GameObject root)
    {
        root.GetComponentsInChildren(scanned);
        foreach (var s in scanned) if (IsNavigable(s)) candidates.Add(s);
        scanned.Clear();
    }

    private static Rect WorldRect(Selectable s)
    {
        var c = new Vector3[4];
        s.rectTransform.GetWorldCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X);
        float y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private void SetKeyPressed(Selectable? s)
    {
        if (keyPressed == s) return;
        if (keyPressed != null) keyPressed.keyDown = false;
        keyPressed = s;
        if (s != null) s.keyDown = true;
    }

    private void Navigate(IInputSource input)
    {
        var pos = input.pointerPosition;
        bool pointerMoved = hasPointer && pos != lastPointer;
        hasPointer = true;
        lastPointer = pos;
        if (input.pointerPressedThisFrame || pointerMoved) focusRingVisible = false;

        CollectCandidates();
        Input.interfaceNavigation = candidates.Count > 0;
        bool submitHeld = input.IsKeyHeld(KeyCode.Return) || input.IsKeyHeld(KeyCode.KeypadEnter) || input.IsKeyHeld(KeyCode.Space) || input.IsGamepadHeld(GamepadButton.A);
        if (keyPressed != null && (!submitHeld || keyPressed != focused)) SetKeyPressed(null);
        if (candidates.Count == 0) return;
        // a key or button pressed to be bound is not a move nor a press
        if (Input.capturing) return;

        var focus = focused;
        if (input.IsKeyPressedThisFrame(KeyCode.Return) || input.IsKeyPressedThisFrame(KeyCode.KeypadEnter) || input.IsKeyPressedThisFrame(KeyCode.Space)
            || input.IsGamepadPressedThisFrame(GamepadButton.A))
        {
            var target = focus ?? DefaultIn();
            if (target == null) return;
            focusRingVisible = true;
            SetSelectedGameObject(target.gameObject);
            SetKeyPressed(target);
            if (target is IPointerClickHandler click) click.OnPointerClick(submitData);
            return;
        }

        var dir = Vector2.Zero;
        if (input.IsKeyPressedThisFrame(KeyCode.UpArrow) || PadPressed(input, GamepadButton.DPadUp, GamepadButton.LeftStickUp)) dir = Vector2.UnitY;
        else if (input.IsKeyPressedThisFrame(KeyCode.DownArrow) || PadPressed(input, GamepadButton.DPadDown, GamepadButton.LeftStickDown)) dir = -Vector2.UnitY;
        else if (input.IsKeyPressedThisFrame(KeyCode.LeftArrow) || PadPressed(input, GamepadButton.DPadLeft, GamepadButton.LeftStickLeft)) dir = -Vector2.UnitX;
        else if (input.IsKeyPressedThisFrame(KeyCode.RightArrow) || PadPressed(input, GamepadButton.DPadRight, GamepadButton.LeftStickRight)) dir = Vector2.UnitX;
        bool tab = input.IsKeyPressedThisFrame(KeyCode.Tab);
        if (dir == Vector2.Zero && !tab) return;

        focusRingVisible = true;
        if (focus == null)
        {
            // the first press shows where the focus is rather than moving it
            var first = DefaultIn() ?? ReadingOrder()[0];
            SetSelectedGameObject(first.gameObject);
            return;
        }
        if (!tab && focus is Slider slider && slider.Step(dir)) return;
        var next = tab ? TabFrom(focus, input.IsKeyHeld(KeyCode.LeftShift) || input.IsKeyHeld(KeyCode.RightShift)) : Nearest(focus, dir);
        if (next != null) SetSelectedGameObject(next.gameObject);
    }

    private static bool PadPressed(IInputSource input, GamepadButton a, GamepadButton b) => input.IsGamepadPressedThisFrame(a) || input.IsGamepadPressedThisFrame(b);

    private Selectable? DefaultIn()
    {
        var d = defaultSelectable;
        return d != null && candidates.Contains(d) ? d : null;
    }

    /// <summary>
    /// The control nearest in a direction: its centre must lie beyond the focused control's edge that
    /// way (beyond its centre for a control inside it, as a card's own button); nearer and straighter wins
    /// (the lean along the direction over the squared distance).
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var r = WorldRect(from);
        var edge = r.center + dir * new Vector2(r.width * 0.5f, r.height * 0.5f);
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = WorldRect(c).center - (c.transform.IsChildOf(from.transform) ? r.center : edge);
            float along = Vector2.Dot(d, dir);
            if (along <= 0f) continue;
            float score = along / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The candidates top to bottom in rows, each row left to right; a control whose top is below the centre of its row's first control starts a new row.</summary>
    private List<Selectable> ReadingOrder()
    {
        var byTop = candidates.Select(c => (c, r: WorldRect(c))).OrderByDescending(x => x.r.yMax).ThenBy(x => x.r.xMin).ToList();
        var ordered = new List<Selectable>(byTop.Count);
        int i = 0;
        while (i < byTop.Count)
        {
            float rowBottom = byTop[i].r.center.Y;
            int j = i + 1;
            while (j < byTop.Count && byTop[j].r.yMax > rowBottom) j++;
            ordered.AddRange(byTop.Skip(i).Take(j - i).OrderBy(x => x.r.center.X).Select(x => x.c));
            i = j;
        }
        return ordered;
    }

    private Selectable TabFrom(Selectable from, bool back)
    {
        var order = ReadingOrder();
        int i = order.IndexOf(from);
        int n = order.Count;
        return order[((i < 0 ? 0 : i + (back ? -1 : 1)) % n + n) % n];
    }

    private void Press(PointerEventData p)
    {
        p.pressPosition = p.position;
        p.pointerPressRaycast = hover;
        p.eligibleForClick = true;
        p.dragging = false;
        p.rawPointerPress = hover;
        GameObject? pressed = null;
        if (hover != null)
        {
            var down = FindWithOwner<IPointerDownHandler>(hover, out var downGo);
            if (down != null) { pressed = downGo; down.OnPointerDown(p); }
            else { FindWithOwner<IPointerClickHandler>(hover, out var clickGo); pressed = clickGo; }
        }
        p.pointerPress = pressed;
        var sel = pressed != null ? pressed.GetComponent<Selectable>() : null;
        if (selected != pressed) SetSelectedGameObject(sel != null ? pressed : null);
        p.pointerDrag = null;
        if (hover != null)
        {
            FindWithOwner<IDragHandler>(hover, out var dragGo);
            p.pointerDrag = dragGo;
            if (dragGo != null) Find<IInitializePotentialDragHandler>(dragGo)?.OnInitializePotentialDrag(p);
        }
    }

    private void Move(PointerEventData p)
    {
        if (p.pointerDrag == null) return;
        if (!p.dragging && Vector2.Distance(p.position, p.pressPosition) >= pixelDragThreshold)
        {
            Find<IBeginDragHandler>(p.pointerDrag)?.OnBeginDrag(p);
            p.dragging = true;
            if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
            {
                // a drag that starts on a button inside a scroll view takes over: no click
                Find<IPointerUpHandler>(p.pointerPress)?.OnPointerUp(p);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && p.pointerDrag != null && p.delta != Vector2.Zero)
            Find<IDragHandler>(p.pointerDrag)?.OnDrag(p);
    }

    private void Release(PointerEventData p)
    {
        if (p.pointerPress != null)
        {
            Find<IPointerUpHandler>(p.pointerPress)?.OnPointerUp(p);
            GameObject? clickGo = null;
            if (hover != null) FindWithOwner<IPointerClickHandler>(hover, out clickGo);
            if (p.eligibleForClick && clickGo != null && clickGo == p.pointerPress)
            {
                p.clickCount++;
                p.clickTime = (float)EngineCore.Current.time.unscaledTime;
                Find<IPointerClickHandler>(clickGo)?.OnPointerClick(p);
            }
        }
        if (p.dragging && p.pointerDrag != null) Find<IEndDragHandler>(p.pointerDrag)?.OnEndDrag(p);
        p.dragging = false;
        p.pointerDrag = null;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.eligibleForClick = false;
    }

    private void UpdateEnterExit(PointerEventData p)
    {
        var target = hover;
        if (p.pointerEnter == target) return;
        if (p.pointerEnter != null) Find<IPointerExitHandler>(p.pointerEnter)?.OnPointerExit(p);
        p.pointerEnter = target;
        if (target != null) Find<IPointerEnterHandler>(target)?.OnPointerEnter(p);
    }

    /// <summary>The first enabled handler of type T on the object or its ancestors.</summary>
    public static T? Find<T>(GameObject go) where T : class => FindWithOwner<T>(go, out _);

    public static T? FindWithOwner<T>(GameObject? go, out GameObject? owner) where T : class
    {
        owner = null;
        for (Transform? t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T h && !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled))
                {
                    owner = t.gameObject;
                    return h;
                }
            }
        }
        return null;
    }
}

/// <summary>Finds the top-most interface element under a point.</summary>
public static class Raycaster
{
    /// <summary>The element hit at a virtual-frame point (origin bottom left), or null.</summary>
    public static GameObject? RaycastAll(Vector2 screenPoint)
    {
        var roots = UiRegistry.SortingRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            Vector3 world;
            if (c.isScreenSpace) world = new Vector3(screenPoint, 0f);
            else if (!WorldPoint(c, screenPoint, out world)) continue;
            if (!Inherited(c.transform, world, out bool blocked)) continue;
            var hit = Walk(c.transform, c, world, blocked);
            if (hit != null) return hit;
        }
        return null;
    }

    private static bool WorldPoint(Canvas c, Vector2 screenPoint, out Vector3 world)
    {
        world = default;
        var ray = EventSystem.worldRay?.Invoke(screenPoint);
        if (ray == null && Camera.main is { } cam)
        {
            var r = cam.ScreenPointToRay(screenPoint);
            ray = (r.origin, r.direction);
        }
        if (ray == null) return false;
        var (o, d) = ray.Value;
        var n = c.transform.forward;
        float denom = Vector3.Dot(n, d);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(c.transform.position - o, n) / denom;
        if (t < 0) return false;
        world = o + d * t;
        return true;
    }

    /// <summary>Groups and masks above a sorting root: false when a mask there excludes the point.</summary>
    private static bool Inherited(Transform root, Vector3 world, out bool blocked)
    {
        blocked = false;
        bool ignoreAbove = false;
        for (var t = root; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case CanvasGroup g when !ignoreAbove:
                        if (!g.blocksRaycasts) blocked = true;
                        if (g.ignoreParentGroups) ignoreAbove = true;
                        break;
                    case RectMask2D m when t != root && m.enabled && t is RectTransform mrt:
                        var lp = mrt.InverseTransformPoint(world);
                        if (!mrt.rect.Contains(new Vector2(lp.X, lp.Y))) return false;
                        break;
                }
            }
        }
        return true;
    }

    private static GameObject? Walk(Transform t, Canvas root, Vector3 world, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return null;
        Graphic? graphic = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nested when nested != root && nested.enabled && nested.overrideSorting:
                    return null; // hit separately in its own sorting place
                case CanvasGroup g:
                    blocked = g.ignoreParentGroups ? !g.blocksRaycasts : blocked || !g.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled && t is RectTransform mrt:
                    var mp = mrt.InverseTransformPoint(world);
                    if (!mrt.rect.Contains(new Vector2(mp.X, mp.Y))) return null;
                    break;
                case Graphic gr when graphic == null && !gr.destroyed:
                    graphic = gr;
                    break;
            }
        }
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Walk(children[i], root, world, blocked);
            if (hit != null) return hit;
        }
        if (graphic != null && !blocked && graphic.raycastTarget && graphic.enabled && t is RectTransform rt)
        {
            var lp = rt.InverseTransformPoint(world);
            if (graphic.Raycast(new Vector2(lp.X, lp.Y))) return go;
        }
        return null;
    }
}

/// <summary>Conversions between virtual-frame points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>A virtual-frame point (origin bottom left) in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0f));
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null)
    {
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var lp);
        return rect.rect.Contains(lp);
    }

    /// <summary>The virtual-frame point of a world point of a screen-space canvas.</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector3 world) => new(world.X, world.Y);
}
