using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The few pieces every screen builder needs: the screen's full-screen object named after its class, texts that
/// never take the pointer (the player starts a match by pressing the arena through any text over it), the corner
/// buttons and the play prompt of the main menus, the look of the screens still to come, and the press point of a control.
/// </summary>
public static class ScreenParts
{
    /// <summary>The screen's object, named after its class, stretched over the canvas, with the screen on it.</summary>
    public static T Root<T>(Transform parent) where T : MenuScreen, new()
    {
        var go = GameObject.CreateUI(typeof(T).Name, parent);
        ((RectTransform)go.transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<T>();
    }

    /// <summary>A text that lets the pointer through.</summary>
    public static Text Label(Transform parent, string text, int size, Color color, bool bold = false, string name = "Text")
    {
        var t = UI.Label(parent, text, size, color, TextAnchor.MiddleCenter, name).GetComponent<Text>()!;
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>
    /// A round button for a screen corner with its caption under it. The caption is a title on the arena (white
    /// reads there only with the shadow) and a child of the button, so it shrinks with the press but never takes it.
    /// </summary>
    public static Button CornerButton(Transform parent, string name, string icon, string caption, ButtonKind kind, Action onClick,
        Vector2 anchor, Vector2 position, out Text captionText)
    {
        var button = Widgets.IconButton(parent, icon, kind, () =>
        {
            GameUI.ClickFeedback();
            onClick();
        }, CORNER_BUTTON, name);
        Place(button, anchor, anchor, position, new Vector2(CORNER_BUTTON));
        // in a window wider or taller than the frame the corner controls stand in the window's corners
        ((RectTransform)button.transform).reach = WindowReach.Both;
        captionText = CornerCaption(button.transform, caption, name + "Caption");
        return button;
    }

    public const float CORNER_BUTTON = 136f;
    private static readonly Vector2 captionSize = new(280f, 64f);

    /// <summary>A caption under a <see cref="CornerButton"/>: the text returned, its title holder placed.</summary>
    public static Text CornerCaption(Transform button, string text, string name)
    {
        var caption = Widgets.Title(button, text, captionSize, fontSize: UiStyle.CAPTION, name: name);
        Place(caption.transform.parent!, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), captionSize);
        return caption;
    }

    /// <summary>
    /// The "tap the arena" prompt: a title on the arena over a clear hit area, pressable like a button. It gives no
    /// click feedback: the match that starts is the feedback.
    /// </summary>
    public static Button Prompt(Transform parent, string name, string text, Action onClick, Vector2 position, Vector2 size, int fontSize = UiStyle.BODY)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, size);
        go.AddComponent<RawHitArea>();
        var title = Widgets.Title(go.transform, text, size, fontSize: fontSize, name: "Text");
        ((RectTransform)title.transform.parent!).Stretch();
        var button = go.AddComponent<Button>();
        button.pressedScale = UiStyle.PRESSED_SCALE;
        button.onClick.AddListener(onClick);
        GrowsWithText.On(go);
        return button;
    }

    /// <summary>Anchors a row of a stacked card (see <see cref="StackRows"/>) at the card's top centre.</summary>
    public static RectTransform TopRow(GameObject row)
    {
        var rt = (RectTransform)row.transform;
        var top = new Vector2(0.5f, 1f);
        rt.anchorMin = rt.anchorMax = rt.pivot = top;
        return rt;
    }

    /// <summary>Stands the shown rows one under the other from the card's top, <paramref name="gap"/> apart, and
    /// fits the card's height to them: a hidden row closes up. A card taller than the screen at a larger interface
    /// scale, or taller than the window at any scale, scrolls (<see cref="StackedCard"/>), its first <paramref name="pinned"/> rows staying in place.</summary>
    public static void StackRows(RectTransform card, IReadOnlyList<RectTransform> rows, float padding, float gap, int pinned = 0)
    {
        var stacked = card.gameObject.GetComponent<StackedCard>() ?? card.gameObject.AddComponent<StackedCard>();
        stacked.rows = rows; stacked.padding = padding; stacked.gap = gap; stacked.pinned = pinned;
        stacked.Stack();
    }

    /// <summary>The dimmed full-screen layer under a screen's card.</summary>
    public static GameObject Backdrop(Transform screen)
    {
        var backdrop = UI.Panel(screen, UiStyle.scrim, 0f, "Backdrop");
        ((RectTransform)backdrop.transform).Stretch();
        ((RectTransform)backdrop.transform).reach = WindowReach.Both;
        return backdrop;
    }

    public static void Place(Component c, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        ((RectTransform)c.transform).Set(anchor, anchor, pivot, position, size);

    /// <summary>
    /// The opening of a settings card (options, comfort, controls): the dimmed backdrop, a card centred on the screen
    /// (its height set when its rows are stacked), and its title as the first of <paramref name="rows"/>.
    /// </summary>
    public static (RectTransform card, Text title) SettingsCard(Transform screen, string title, float cardWidth, float rowWidth, List<RectTransform> rows)
    {
        Backdrop(screen);
        var panel = Widgets.Panel(screen, new Vector2(cardWidth, 1600f), name: "Card");
        var card = (RectTransform)panel.transform;
        var centre = new Vector2(0.5f, 0.5f);
        card.Set(centre, centre, centre, Vector2.Zero, new Vector2(cardWidth, 1600f));
        var text = Widgets.Title(card, title, new Vector2(rowWidth, 140f), onDark: false, name: "Title");
        rows.Add(TopRow(text.transform.parent!.gameObject));
        return (card, text);
    }

    /// <summary>
    /// A card row that holds several controls side by side (<see cref="InRow"/>): it grows with the interface scale as
    /// a stacked row does, and its controls stretch to its height.
    /// </summary>
    public static GameObject GrowingRow(Transform card, string name, float width, float height)
    {
        var row = GameObject.CreateUI(name, card);
        ((RectTransform)row.transform).sizeDelta = new Vector2(width, height);
        GrowsWithText.On(row);
        return row;
    }

    /// <summary>Places a control of a <see cref="GrowingRow"/> at <paramref name="x"/> from its left, as tall as the row.</summary>
    public static void InRow(Component c, float x, float width) =>
        ((RectTransform)c.transform).Set(Vector2.Zero, Vector2.UnitY, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 0f));

    /// <summary>A <see cref="GrowingRow"/> of two equal buttons, each made by its builder at its size at 100 %.</summary>
    public static (GameObject row, Button left, Button right) PairRow(Transform card, string name, float width, float height, float gap,
        Func<Transform, Vector2, Button> left, Func<Transform, Vector2, Button> right)
    {
        float half = (width - gap) / 2f;
        var row = GrowingRow(card, name, width, height);
        var a = left(row.transform, new Vector2(half, height));
        var b = right(row.transform, new Vector2(half, height));
        InRow(a, 0f, half);
        InRow(b, half + gap, half);
        return (row, a, b);
    }

    /// <summary>The centre of a control in screen pixels: where a player (or the bot) presses it.</summary>
    public static Vector2 PressPoint(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
    /// <summary>
    /// The look of a screen whose content comes later: a dimmed backdrop that takes the pointer, the style's card with
    /// the title and one line on what the screen will hold, and a back button (named "BackButton").
    /// Fills the screen's title and description; returns the card, for more buttons.
    /// </summary>
    public static RectTransform Placeholder(MenuScreen screen, string titleKey, string lineKey, Action back)
    {
        screen.fullPage = true;
        var backdrop = UI.Panel(screen.transform, new Color(0.04f, 0.06f, 0.12f, 0.62f), 0f, "Backdrop");
        ((RectTransform)backdrop.transform).Stretch();
        ((RectTransform)backdrop.transform).reach = WindowReach.Both;
        var card = Widgets.Panel(screen.transform, new Vector2(920f, 760f), name: "Card");
        var rt = (RectTransform)card.transform;
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 760f));

        screen.title = Widgets.Title(card.transform, PelloraLocalizedText.GetLocalizedValue(titleKey), new Vector2(840f, 150f), onDark: false, name: "Title");
        Place(screen.title.transform.parent!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(840f, 150f));
        screen.description = Widgets.Label(card.transform, PelloraLocalizedText.GetLocalizedValue(lineKey), new Vector2(800f, 260f), color: UiStyle.textMuted, name: "Description");
        Place(screen.description, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(800f, 260f));

        var button = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("back"), ButtonKind.Secondary, () =>
        {
            GameUI.ClickFeedback();
            back();
        }, icon: UiIcons.BACK, name: "BackButton");
        Place(button, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), ((RectTransform)button.transform).sizeDelta);
        screen.defaultSelectable = screen.backControl = button;
        return rt;
    }
}
