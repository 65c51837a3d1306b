/*
 * Behaviours that sit on built widgets and keep their images and texts in step with a state.
 * ButtonLook and ToggleLook poll their control in LateUpdate and repaint only when the state
 * differs from the one last shown, while TextShadow copies its title on each LateUpdate. The
 * badge, bar, pips and counter are pushed instead: setting their value redraws them. A builder
 * therefore has to assign the images and labels before it sets the first value.
 */
using System.Globalization;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>Greys a button out while it cannot be pressed (the engine's selectable does the press scale and tint).</summary>
public sealed class ButtonLook : Behaviour
{
    public Selectable? selectable;
    public Image? face, lip, icon;
    public Text? label;
    /// <summary>
    /// Changing these later does not repaint by itself: Refresh returns early until the control
    /// switches between enabled and disabled.
    /// </summary>
    public Color faceColor, lipColor, textColor;
    /// <summary>
    /// The state last painted: 1 enabled, 0 disabled, -1 nothing yet, so the first Refresh gets
    /// through.
    /// </summary>
    private int shown = -1;

    internal void Bind(Selectable s, Image face, Image? lip, Text? label, Image? icon, Color faceColor, Color lipColor, Color textColor)
    {
        selectable = s; this.face = face; this.lip = lip; this.label = label; this.icon = icon;
        this.faceColor = faceColor; this.lipColor = lipColor; this.textColor = textColor;
        Refresh();
    }

    /// <summary>True while the look shows the disabled state.</summary>
    public bool showsDisabled => shown == 0;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (selectable == null) return;
        int on = selectable.IsInteractable() ? 1 : 0;
        if (on == shown) return;
        shown = on;
        // A button without a lip is taken for a ghost. Its see-through face would look solid in
        // the disabled grey, so it fades instead: a face alpha of 0.35 becomes 0.175, and the
        // words go to 0.5.
        bool ghost = lip == null;
        if (face != null) face.color = on == 1 ? faceColor : ghost ? faceColor.WithAlpha(faceColor.a * 0.5f) : UiStyle.disabled;
        if (lip != null) lip.color = on == 1 ? lipColor : UiStyle.disabledShade;
        var t = on == 1 ? textColor : ghost ? textColor.WithAlpha(0.5f) : UiStyle.disabledText;
        if (label != null) label.color = t;
        if (icon != null) icon.color = t;
    }
}

/// <summary>Keeps a title's shadow copy on the same words and size as the title.</summary>
public sealed class TextShadow : Behaviour
{
    /// <summary>
    /// This behaviour sits on the holder of both texts, not on the title text, so it keeps running
    /// when a screen switches that text's object off.
    /// </summary>
    public Text? main, shadow;

    internal void Bind(Text main, Text shadow) { this.main = main; this.shadow = shadow; }

    protected override void LateUpdate()
    {
        if (main == null || shadow == null) return;
        shadow.text = main.text;
        shadow.fontSize = main.fontSize;
        shadow.resizeTextMaxSize = main.resizeTextMaxSize;
        shadow.resizeTextMinSize = main.resizeTextMinSize;
        shadow.upperCase = main.upperCase;
        // The shadow has its own colour, so a title faded to alpha 0 would otherwise leave its
        // shadow behind.
        shadow.enabled = main.enabled && main.color.a > 0f;
        // a screen may hide the text itself rather than the title that holds it
        if (shadow.gameObject.activeSelf != main.gameObject.activeSelf) shadow.gameObject.SetActive(main.gameObject.activeSelf);
    }
}

/// <summary>A count bubble; 0 shows a plain dot. Its size follows the count's digits.</summary>
public sealed class UiBadge : Behaviour
{
    public Image? ring, dot;
    public Text? label;
    [SerializeField] private int countValue;

    public int count
    {
        get => countValue;
        // A new badge already holds 0, so setting 0 returns here without drawing; the builder
        // calls Refresh itself for that case.
        set { if (value == countValue) return; countValue = value; Refresh(); }
    }

    public void Refresh()
    {
        if (label == null) return;
        bool dotOnly = countValue <= 0;
        label.text = dotOnly ? "" : countValue > 99 ? "99+" : countValue.ToString(CultureInfo.InvariantCulture);
        float h = dotOnly ? 40f : 72f;
        // One digit gives 74, two give 104 and "99+" gives 134; the lower bound of h keeps the
        // bubble from getting narrower than it is high.
        float w = dotOnly ? h : MathF.Max(h, 44f + label.text.Length * 30f);
        ((RectTransform)transform).sizeDelta = new Vector2(w, h);
        if (ring != null) ring.sprite = UI.RoundedSprite(h * 0.5f);
        if (dot != null) dot.sprite = UI.RoundedSprite(h * 0.5f - 6f);
    }
}

/// <summary>A bar filled from the left by <see cref="value"/> (0..1).</summary>
public sealed class UiProgressBar : Behaviour
{
    public Image? track, fill, gloss;
    [SerializeField] private float valueField;

    public float value
    {
        get => valueField;
        set
        {
            // Clamp lets NaN through, and it would end up in the anchor, so it counts as empty.
            valueField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (fill == null) return;
            var rt = (RectTransform)fill.transform;
            rt.anchorMax = new Vector2(valueField, 1f);
            fill.enabled = valueField > 0f;
            // The gloss is inset by half the bar's radius at both ends. On a 700x56 bar that takes
            // 28 units, so a fill under about 4% would leave it no width.
            if (gloss != null) gloss.enabled = valueField > 0.08f;
        }
    }
}

/// <summary>A row of dots, the first <see cref="filled"/> lit and the one after them ringed (the stage being played).</summary>
public sealed class UiPips : Behaviour
{
    /// <summary>
    /// Set before the first call of Set: the dots are laid out with these sizes only when the count
    /// changes.
    /// </summary>
    public float dotSize = 44f;
    public float spacing = 20f;
    public int count { get; private set; }
    public int filled { get; private set; }
    private readonly List<Image> dots = new();
    private readonly List<Image> rings = new();

    /// <summary>
    /// Both numbers are clamped, count to 0..20 and filled to 0..count. Set(5, 3) lights dots 0 to
    /// 2, enlarges the ring of dot 3 and leaves dot 4 dim; with filled equal to count no dot is
    /// current.
    /// </summary>
    public void Set(int count, int filled)
    {
        count = Math.Clamp(count, 0, 20);
        filled = Math.Clamp(filled, 0, count);
        if (count != this.count || dots.Count != count) Rebuild(count);
        this.filled = filled;
        for (int i = 0; i < dots.Count; i++)
        {
            bool lit = i < filled, current = i == filled;
            dots[i].color = lit ? UiStyle.primary : UiStyle.panel.WithAlpha(0.6f);
            rings[i].color = lit ? UiStyle.primaryShade : current ? UiStyle.panel : UiStyle.textOnLight.WithAlpha(0.25f);
            ((RectTransform)rings[i].transform).localScale = current ? new Vector3(1.2f, 1.2f, 1f) : Vector3.One;
        }
    }

    private void Rebuild(int n)
    {
        // Each dot is a child of its ring, so only the rings are destroyed.
        foreach (var r in rings) if (r != null) Destroy(r.gameObject);
        dots.Clear(); rings.Clear();
        count = n;
        var rt = (RectTransform)transform;
        // Five dots of 44 with gaps of 20 make 300; the Max keeps an empty row from counting a
        // negative gap.
        float width = n * dotSize + Math.Max(0, n - 1) * spacing;
        rt.sizeDelta = new Vector2(MathF.Max(width, 1f), dotSize * 1.2f);
        var circle = Sprite.Circle("Pip");
        for (int i = 0; i < n; i++)
        {
            var ring = GameObject.CreateUI("Pip", transform);
            var rrt = (RectTransform)ring.transform;
            rrt.Set(new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), new Vector2(dotSize * 0.5f + i * (dotSize + spacing), 0f), new Vector2(dotSize));
            var ri = ring.AddComponent<Image>(); ri.sprite = circle; ri.raycastTarget = false;
            var dot = GameObject.CreateUI("Dot", ring.transform);
            ((RectTransform)dot.transform).Stretch(7f);
            var di = dot.AddComponent<Image>(); di.sprite = circle; di.raycastTarget = false;
            rings.Add(ri); dots.Add(di);
        }
    }
}

/// <summary>An icon and a number on a pill (the coins at the top of a screen).</summary>
public sealed class UiCounterPill : Behaviour
{
    public Image? icon;
    public Text? label;
    /// <summary>
    /// Starts at -1 so that a first value of 0 counts as a change and writes its text.
    /// </summary>
    [SerializeField] private long valueField = -1;

    public long value
    {
        get => valueField;
        set
        {
            if (value == valueField) return;
            valueField = value;
            if (label != null) label.text = NumberText.Grouped(value);
        }
    }
}

/// <summary>Draws a switch for its toggle: the track green and the knob right while on.</summary>
public sealed class ToggleLook : Behaviour
{
    public Toggle? toggle;
    public Image? track, knob;
    public Text? label;
    private float width, height;
    private int shown = -1;

    internal void Bind(Toggle t, Image track, Image knob, Text label, float width, float height)
    {
        toggle = t; this.track = track; this.knob = knob; this.label = label; this.width = width; this.height = height;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (toggle == null || track == null || knob == null) return;
        // Packs both flags into one number: bit 0 is on, bit 1 is interactable, so on and enabled
        // is 3. The initial -1 matches none of the four.
        int state = (toggle.isOn ? 1 : 0) | (toggle.IsInteractable() ? 2 : 0);
        if (state == shown) return;
        shown = state;
        bool on = toggle.isOn, live = toggle.IsInteractable();
        track.color = !live ? UiStyle.disabled.WithAlpha(0.6f) : on ? UiStyle.success : UiStyle.disabled;
        // The knob's centre, measured from the switch's left end: with 168x92 it is 122 when on
        // and 46 when off.
        float x = on ? width - height * 0.5f : height * 0.5f;
        ((RectTransform)knob.transform).anchoredPosition = new Vector2(x, 0f);
        if (label != null) label.color = live ? UiStyle.textOnLight : UiStyle.textMuted.WithAlpha(0.6f);
    }
}
