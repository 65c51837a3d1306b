using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>
/// A control that can be pressed: it is interactable only when it and every canvas group above it
/// are, and it tints its target graphic (normal, pressed: darker and slightly smaller, disabled).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    /// <summary>Scale of the control's drawing while pressed.</summary>
    public float pressedScale = 0.95f;

    [NonSerialized] protected bool isPointerDown;
    [NonSerialized] protected bool isPointerInside;
    /// <summary>Held down by Enter or the gamepad's A while focused (the event system keeps it).</summary>
    [NonSerialized] internal bool keyDown;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Held down by the pointer, or by a key while focused (and still interactable).</summary>
    public bool isPressed => (isPointerDown && isPointerInside || keyDown) && IsInteractable();

    /// <summary>The drawing scale this frame (the painter applies it about the control's centre).</summary>
    internal float drawScale => isPressed ? pressedScale : 1f;

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        keyDown = false;
        ApplyTint();
    }

    public virtual bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Refreshes the tint of the target graphic for the current state.</summary>
    internal void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        isPointerInside = true;
        EventSystem.current?.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}

/// <summary>A control that calls <see cref="onClick"/> when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code (as the bot does), if it is interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off control; the graphic (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOnValue = true;
    public Graphic? graphic;
    public EngineEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set { if (isOnValue == value) return; isOnValue = value; Refresh(); onValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool value) { isOnValue = value; Refresh(); }

    protected internal override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (graphic != null) graphic.enabled = isOnValue;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the control; the fill rectangle and the handle follow it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [SerializeField] private float minValueField;
    [SerializeField] private float maxValueField = 1f;
    [SerializeField] private bool wholeNumbersField;
    [SerializeField] private float valueField;
    public EngineEvent<float> onValueChanged = new();

    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, false); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, false); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, false); } }

    public float value { get => valueField; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValueField;
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private bool vertical => direction == Direction.BottomToTop || direction == Direction.TopToBottom;
    private bool reversed => direction == Direction.RightToLeft || direction == Direction.TopToBottom;

    private void UpdateVisuals()
    {
        int axis = vertical ? 1 : 0;
        float n = normalizedValue;
        if (fillRect != null)
        {
            var amin = fillRect.anchorMin; var amax = fillRect.anchorMax;
            if (reversed) { SetAxis(ref amin, axis, 1f - n); SetAxis(ref amax, axis, 1f); }
            else { SetAxis(ref amin, axis, 0f); SetAxis(ref amax, axis, n); }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect != null)
        {
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            float p = reversed ? 1f - n : n;
            SetAxis(ref amin, axis, p); SetAxis(ref amax, axis, p);
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private void UpdateDrag(PointerEventData e)
    {
        var area = (fillRect?.parent as RectTransform) ?? (handleRect?.parent as RectTransform) ?? rectTransform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var lp);
        var r = area.rect;
        float t = vertical ? (r.height > 0 ? (lp.Y - r.yMin) / r.height : 0f) : (r.width > 0 ? (lp.X - r.xMin) / r.width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) { if (IsInteractable()) UpdateDrag(eventData); }

    /// <summary>
    /// A key or D-pad press along the slider moves its value a step (one for whole numbers, else a
    /// tenth of the range) and is taken; one across it is left to move the focus.
    /// </summary>
    internal bool Step(Vector2 dir)
    {
        float along = vertical ? dir.Y : dir.X;
        if (along == 0f) return false;
        if (reversed) along = -along;
        float step = wholeNumbersField ? 1f : MathF.Abs(maxValueField - minValueField) * 0.1f;
        if (maxValueField < minValueField) step = -step;
        value = valueField + MathF.Sign(along) * step;
        return true;
    }
    public void OnInitializePotentialDrag(PointerEventData eventData) { }
}
