using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// A full-page screen drawn as one card of rows stood under each other (the options, comfort and controls panels):
/// the dimmed backdrop, the centred card with its title, and the rows, stacked again whenever one shows or hides.
/// </summary>
public abstract class SettingsCardScreen : MenuScreen
{
    public const float CARD_WIDTH = 960f, ROW_WIDTH = 840f, PADDING = 48f;

    protected RectTransform? card;
    protected readonly List<RectTransform> rows = new();

    /// <summary>The gap between two rows.</summary>
    protected abstract float rowGap { get; }

    /// <summary>Builds the backdrop, the card and its title row; the screen adds its rows to the returned holder.</summary>
    protected Transform OpenCard(string titleText)
    {
        fullPage = true;
        (card, title) = ScreenParts.SettingsCard(transform, titleText, CARD_WIDTH, ROW_WIDTH, rows);
        return card;
    }

    protected RectTransform Row(Component c) => Row(c.gameObject);

    protected RectTransform Row(GameObject go)
    {
        var rt = ScreenParts.TopRow(go);
        rows.Add(rt);
        return rt;
    }

    protected void Relayout()
    {
        // the title stays at the card's top while the rows scroll
        if (card != null) ScreenParts.StackRows(card, rows, PADDING, rowGap, pinned: 1);
    }
}
