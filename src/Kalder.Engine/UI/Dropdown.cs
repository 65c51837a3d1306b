/*
 * Keeps a selected index into a list of options, mirrors that option in the caption and builds a
 * pop-up list on demand. A click toggles between Show and Hide; Show creates a new list object
 * under the root canvas, and a pick there assigns value and then closes it. The reference to that
 * object doubles as the open state. Code that edits options directly has to call RefreshShownValue
 * itself, and an open list keeps the entries it was built with.
 */
using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>A control showing one of several options; a click opens the list, a pick sets <see cref="value"/>.</summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text, Sprite? image = null) { this.text = text; this.image = image; }
    }

    public List<OptionData> options = new();
    public Text? captionText;
    public Image? captionImage;
    public float itemHeight = 90f;
    public int itemFontSize = 40;
    public Color listColor = new(0.12f, 0.13f, 0.18f, 0.97f);
    public Color itemColor = new(1f, 1f, 1f, 0.06f);
    public Color itemTextColor = Color.white;
    [SerializeField] private int valueField;
    public EngineEvent<int> onValueChanged = new();

    [NonSerialized] private GameObject? listRoot;

    public bool isExpanded => listRoot != null;

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With no options the index rests at 0; otherwise it is clamped, so 7 among three options
        // selects 2.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != valueField;
        valueField = v;
        // Runs before the event, so listeners already see the new caption, and also when the index
        // is unchanged, since the option's content may have changed.
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> names) { foreach (var n in names) options.Add(new OptionData(n)); RefreshShownValue(); }
    public void AddOptions(List<OptionData> data) { options.AddRange(data); RefreshShownValue(); }
    /// <summary>
    /// Returns to index 0 without raising onValueChanged, even if another option was selected.
    /// </summary>
    public void ClearOptions() { options.Clear(); valueField = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // The index can lie outside the list, as 0 does when it is empty; the caption is then
        // blank and its image hidden.
        var o = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    protected internal override void OnEnable() => RefreshShownValue();
    /// <summary>
    /// The list hangs under the root canvas, not under this control, so it would stay open if not
    /// closed here.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list over everything else, below the control (above it when there is no room).</summary>
    public void Show()
    {
        if (isExpanded || !IsInteractable()) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null) return;
        var root = GameObject.CreateUI("Dropdown List", canvas.transform);
        var rootRt = (RectTransform)root.transform;
        rootRt.Stretch();
        var listCanvas = root.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        // Added to the root canvas's order so the list draws and takes hits ahead of canvases with
        // lower orders; overrideSorting is what makes this order count.
        listCanvas.sortingOrder = canvas.sortingOrder + 30000;
        listRoot = root;

        // a full-screen catcher: a tap outside the list closes it
        var blocker = GameObject.CreateUI("Blocker", root.transform);
        ((RectTransform)blocker.transform).Stretch();
        // Created before the panel, so as the earlier sibling it lies behind the items and gets
        // only the taps they miss.
        blocker.AddComponent<RawHitArea>();
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        // Brings the control's corners into the list root's local space, where the panel is placed
        // and the room below is measured.
        var bottomLeft = rootRt.InverseTransformPoint(corners[0]);
        var topRight = rootRt.InverseTransformPoint(corners[2]);
        float width = topRight.X - bottomLeft.X;
        // The extra 16 is padding; three options of 90 give 286. An empty list still gets the
        // height of one row.
        float height = itemHeight * Math.Max(1, options.Count) + 16f;
        var rootRect = rootRt.rect;
        // If the control's bottom is at -500 and the frame's at -960, a 286 high list ends at -786
        // and opens below; from -800 it would reach -1086, so it opens above.
        bool below = bottomLeft.Y - height >= rootRect.yMin;
        var panel = UI.Panel(root.transform, listColor, 18f);
        var prt = (RectTransform)panel.transform;
        // The pivot is the edge touching the control: the panel's top when it hangs below, its
        // bottom when it stands above.
        prt.pivot = new Vector2(0f, below ? 1f : 0f);
        prt.sizeDelta = new Vector2(width, height);
        prt.anchoredPosition = new Vector2(bottomLeft.X, below ? bottomLeft.Y : topRight.Y);

        for (int i = 0; i < options.Count; i++)
        {
            // A copy for each pass: the click handler runs later, and capturing i itself would
            // give every item the final count.
            int index = i;
            var item = UI.Panel(panel.transform, i == valueField ? itemColor * 2f : itemColor, 12f);
            var irt = (RectTransform)item.transform;
            // Rows start 8 below the panel's top and step by itemHeight, each 6 shorter to leave a
            // gap: at 90, row 2 starts at -188 and is 84 high.
            irt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, -8 - i * itemHeight), new Vector2(-16, itemHeight - 6));
            var b = item.AddComponent<Button>();
            // onValueChanged fires while the list is still open; picking the current option just
            // closes it.
            b.onClick.AddListener(() => { value = index; Hide(); });
            float textLeft = 24f;
            if (options[i].image != null)
            {
                var icon = UI.Icon(item.transform, options[i].image!, itemHeight * 0.6f);
                var icrt = (RectTransform)icon.transform;
                icrt.anchorMin = icrt.anchorMax = new Vector2(0f, 0.5f);
                // Half the icon's size past the 24 margin: at itemHeight 90 the size is 54 and the
                // position 51. The text then starts at 24 + 63 = 87.
                icrt.anchoredPosition = new Vector2(24f + itemHeight * 0.3f, 0f);
                textLeft += itemHeight * 0.7f;
            }
            var label = UI.Label(item.transform, options[i].text, itemFontSize, itemTextColor, TextAnchor.MiddleLeft);
            var lrt = (RectTransform)label.transform;
            lrt.Stretch();
            lrt.offsetMin = new Vector2(textLeft, 0f);
        }
    }

    public void Hide()
    {
        if (listRoot == null) { listRoot = null; return; }
        Destroy(listRoot);
        // Cleared at once so isExpanded turns false and a later Show builds a new list.
        listRoot = null;
    }
}
