using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The player's records (<see cref="PlayerRecords"/>), opened from the options; back returns to them.
///
/// Rules:
/// - Three pages: the matches (throws, hits, accuracy, blocks, catches, bests, time played), the levels won and lost
///   in each arena and in all, and the powerups used by kind. It opens on the matches; the arrows beside the page's name turn
///   to the page before or after, round from the last to the first.
/// - The figures are read when the screen opens and whenever a page is shown; it changes nothing.
/// - A best not reached yet, and the accuracy before the first throw, read "–". Counts are grouped by the language's
///   mark ("12,345"); the time played reads in hours and minutes.
/// - The player's pawn takes no input while it is open, as with the options (<see cref="OptionsScreen.holdsInput"/>).
/// </summary>
public class RecordsScreen : SettingsCardScreen
{
    public enum Page { Matches = 0, Arenas = 1, Powerups = 2 }

    public const float ROW_GAP = 14f, LINE_HEIGHT = 84f, PAGER_HEIGHT = 120f;
    private const float INSET = 32f, COLUMN_GAP = 16f;
    public const string NOT_YET = "–";
    private static readonly ImmutableArray<string> PAGE_NAMES = ["recordsMatches", "arenas", "recordsPowerups"];

    /// <summary>The powerup kinds, in the order the page lists them.</summary>
    public static readonly ImmutableArray<string> POWERUP_KINDS = ["BruteForce", "TripleDisc", "Freeze", "Scale", "Defense", "FireDisc", "SidesDestroy", "ForceBlast"];

    public Page page { get; private set; }
    public Button? backButton, previousButton, nextButton;
    public Text? pageName;
    /// <summary>The value texts by row name ("Throws", "ArcticWon", "TripleDisc"...).</summary>
    public readonly Dictionary<string, Text> values = new();

    private readonly Dictionary<Page, List<RectTransform>> pageRows = new();

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<RecordsScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        ShowPage(Page.Matches);
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.ToggleCoinCounter(false);
    }

    public void ShowPage(Page shown)
    {
        Select(shown);
        Refresh();
        StackAll();
    }

    private void Select(Page shown)
    {
        page = shown;
        foreach (var (p, list) in pageRows)
            foreach (var row in list) row.gameObject.SetActive(p == shown);
        if (pageName != null) pageName.text = T(PAGE_NAMES[(int)shown]);
    }

    /// <summary>The page <paramref name="by"/> after this one, round from the last to the first.</summary>
    public void TurnPage(int by)
    {
        GameUI.ClickFeedback();
        int count = PAGE_NAMES.Length;
        ShowPage((Page)((((int)page + by) % count + count) % count));
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        Back(true);
    }

    /// <summary>Every value text shows the records as they are now.</summary>
    public void Refresh()
    {
        var r = PlayerRecords.Current;
        Set("Throws", Count(r.throws));
        Set("Hits", Count(r.hits));
        Set("Accuracy", r.throws > 0 ? Percent(r.accuracy) : NOT_YET);
        Set("BlocksBroken", Count(r.blocksBroken));
        Set("Catches", Count(r.catches));
        Set("BestCombo", r.bestCombo > 0 ? Count(r.bestCombo) : NOT_YET);
        Set("BestLevel", r.bestLevel > 0 ? Count(r.bestLevel) : NOT_YET);
        Set("TimePlayed", HoursAndMinutes(r.secondsPlayed));
        foreach (var environment in Enum.GetValues<World.EnvironmentType>())
        {
            Set(environment + "Won", Count(r.WonIn(environment)));
            Set(environment + "Lost", Count(r.LostIn(environment)));
        }
        Set("AllWon", Count(r.levelsWon.Values.Sum()));
        Set("AllLost", Count(r.levelsLost.Values.Sum()));
        foreach (var kind in POWERUP_KINDS) Set(kind, Count(r.UsedOf(kind)));
    }

    private void Set(string row, string text)
    {
        if (values.TryGetValue(row, out var t)) t.text = text;
    }

    /// <summary>A count with the language's thousands mark.</summary>
    public static string Count(long n) => NumberText.Grouped(n);

    /// <summary>A share of 0..1 as whole percents, rounded down (9 hits of 10 throws never read 100 %).</summary>
    public static string Percent(double share)
    {
        int whole = (int)Math.Floor(Math.Clamp(share, 0, 1) * 100 + 1e-9);
        return PelloraLocalizedText.GetLocalizedValue("percentX", whole.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds as hours and minutes ("3 h 05 min"), minutes alone under an hour; rounded down.</summary>
    public static string HoursAndMinutes(double seconds)
    {
        long minutes = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(seconds / 60, long.MaxValue / 2) : 0;
        long hours = minutes / 60;
        if (hours == 0) return PelloraLocalizedText.GetLocalizedValue("minutesOnly", minutes.ToString(CultureInfo.InvariantCulture));
        return PelloraLocalizedText.GetLocalizedValue("hoursMinutes", Count(hours), (minutes % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>The name the powerups page gives a kind.</summary>
    public static string PowerupName(string kind) =>
        PelloraLocalizedText.Has(ArenaEnvironmentScreen.POWERUP_NAME_KEY + kind) ? T(ArenaEnvironmentScreen.POWERUP_NAME_KEY + kind) : kind;

    // ---------------------------------------------------------------- look

    protected override float rowGap => ROW_GAP;

    private static string T(string key) => PelloraLocalizedText.GetLocalizedValue(key);

    private void StackAll()
    {
        if (card == null) return;
        // a row takes the height its words need at a larger scale, also when the screen is built at that scale
        foreach (var row in rows)
            if (row.gameObject.activeSelf && row.gameObject.GetComponent<GrowsWithText>() is { } g) { g.fitsText = true; g.Invalidate(); g.Apply(); }
        // the title and the page's name stay at the card's top while a long page scrolls
        ScreenParts.StackRows(card, rows, PADDING, rowGap, pinned: 2);
    }

    private void Layout()
    {
        var c = OpenCard(T("records"));

        // the page's name between the arrows that turn to the one before and the one after
        var pager = ScreenParts.GrowingRow(c, "Pager", ROW_WIDTH, PAGER_HEIGHT);
        previousButton = Widgets.IconButton(pager.transform, UiIcons.BACK, ButtonKind.Secondary, () => TurnPage(-1), PAGER_HEIGHT, "PreviousPageButton");
        nextButton = Widgets.IconButton(pager.transform, UiIcons.FORWARD, ButtonKind.Secondary, () => TurnPage(1), PAGER_HEIGHT, "NextPageButton");
        ScreenParts.Place(previousButton, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(PAGER_HEIGHT));
        ScreenParts.Place(nextButton, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(PAGER_HEIGHT));
        float nameWidth = ROW_WIDTH - 2 * (PAGER_HEIGHT + UiStyle.SPACE_S);
        pageName = Widgets.Label(pager.transform, "", new Vector2(nameWidth, PAGER_HEIGHT), fontSize: UiStyle.HEADING, bold: true, name: "PageName");
        ScreenParts.InRow(pageName, PAGER_HEIGHT + UiStyle.SPACE_S, nameWidth);
        Row(pager);

        // the time's words take more room than a count's, and its label is short
        const float WIDE = 340f, WIDEST = 460f, NARROW = 200f, PAIR = 270f;
        foreach (var (name, key) in new[] { ("Throws", "recordThrows"), ("Hits", "recordHits"), ("Accuracy", "recordAccuracy"), ("BlocksBroken", "recordBlocksBroken"),
                     ("Catches", "recordCatches"), ("BestCombo", "recordBestCombo"), ("BestLevel", "recordBestLevel"), ("TimePlayed", "recordTimePlayed") })
            PageRow(Page.Matches, Line(c, name, T(key), shaded: values.Count % 2 == 0, (name, name == "TimePlayed" ? WIDEST : WIDE)));
        var hint = Widgets.Label(c, T("recordHitHint"), new Vector2(ROW_WIDTH, 120f), fontSize: UiStyle.CAPTION, color: UiStyle.textMuted, name: "HitHint");
        PageRow(Page.Matches, hint.gameObject);

        PageRow(Page.Arenas, Line(c, "ArenaHeader", T("recordArena"), shaded: false, header: true, ("WonHeader", PAIR), ("LostHeader", PAIR)));
        int n = 0;
        foreach (var environment in Enum.GetValues<World.EnvironmentType>())
            PageRow(Page.Arenas, Line(c, environment.ToString(), T("arena" + environment), shaded: n++ % 2 == 0, (environment + "Won", PAIR), (environment + "Lost", PAIR)));
        PageRow(Page.Arenas, Line(c, "AllArenas", T("recordAllArenas"), shaded: false, header: false, ("AllWon", PAIR), ("AllLost", PAIR)));
        values["WonHeader"].text = T("recordWon");
        values["LostHeader"].text = T("recordLost");

        PageRow(Page.Powerups, Line(c, "PowerupHeader", T("recordPowerup"), shaded: false, header: true, ("UsedHeader", NARROW)));
        values["UsedHeader"].text = T("recordUsed");
        n = 0;
        foreach (var kind in POWERUP_KINDS)
            PageRow(Page.Powerups, Line(c, kind, PowerupName(kind), shaded: n++ % 2 == 0, (kind, NARROW)));

        PadPages(c);

        backButton = Widgets.Button(c, T("back"), ButtonKind.Secondary, BackButton, UiIcons.BACK, new Vector2(UiStyle.BUTTON_WIDTH, 140f), "BackButton");
        Row(backButton);
        defaultSelectable = backControl = backButton;
        Select(Page.Matches);
        StackAll();
    }

    /// <summary>
    /// Gives the shorter pages an empty row at their foot, so every page stands as tall as the longest: the arrows and
    /// back stay where they were when a page turns.
    /// </summary>
    private void PadPages(Transform card)
    {
        float Height(List<RectTransform> list) => list.Sum(r => r.sizeDelta.Y) + ROW_GAP * (list.Count - 1);
        float tallest = pageRows.Values.Max(Height);
        foreach (var (p, list) in pageRows.ToList())
        {
            float missing = tallest - Height(list) - ROW_GAP;
            if (missing <= 0f) continue;
            var pad = GameObject.CreateUI(p + "Foot", card);
            ((RectTransform)pad.transform).sizeDelta = new Vector2(ROW_WIDTH, missing);
            PageRow(p, pad);
        }
    }

    private void PageRow(Page p, GameObject row)
    {
        Row(row);
        if (!pageRows.TryGetValue(p, out var list)) pageRows[p] = list = new List<RectTransform>();
        list.Add((RectTransform)row.transform);
    }

    private GameObject Line(Transform card, string name, string label, bool shaded, params (string name, float width)[] columns) =>
        Line(card, name, label, shaded, header: false, columns);

    /// <summary>
    /// One line of a page: the label at the left and its values in columns at the right, each column's text stored
    /// under its name in <see cref="values"/>. Every other line lies on a faint band; a header's words are captions.
    /// </summary>
    private GameObject Line(Transform card, string name, string label, bool shaded, bool header, params (string name, float width)[] columns)
    {
        var row = GameObject.CreateUI(name + "Row", card);
        ((RectTransform)row.transform).sizeDelta = new Vector2(ROW_WIDTH, header ? LINE_HEIGHT * 0.75f : LINE_HEIGHT);
        if (shaded)
        {
            var band = Widgets.Panel(row.transform, new Vector2(ROW_WIDTH, LINE_HEIGHT), UiStyle.panelInset, UiStyle.RADIUS_S, shadow: false, name: "Band");
            ((RectTransform)band.transform).Stretch();
            if (Widgets.PanelFill(band) is { } fill) fill.raycastTarget = false;
        }
        float right = INSET;
        // the columns read from left to right: the last stands at the right edge
        foreach (var (column, width) in columns.Reverse())
        {
            var value = Widgets.Label(row.transform, "", new Vector2(width, LINE_HEIGHT), fontSize: header ? UiStyle.CAPTION : UiStyle.BODY,
                color: header ? UiStyle.textMuted : UiStyle.textOnLight, alignment: TextAnchor.MiddleRight, bold: true, name: "Value");
            ((RectTransform)value.transform).Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-right, 0f), new Vector2(width, 0f));
            values[column] = value;
            right += width + COLUMN_GAP;
        }
        var text = Widgets.Label(row.transform, label, new Vector2(ROW_WIDTH, LINE_HEIGHT), fontSize: UiStyle.CAPTION,
            color: header ? UiStyle.textMuted : UiStyle.textOnLight, alignment: TextAnchor.MiddleLeft, bold: header || name == "AllArenas", name: "Label");
        var trt = (RectTransform)text.transform;
        trt.Stretch();
        trt.offsetMin = new Vector2(INSET, 0f);
        trt.offsetMax = new Vector2(-right, 0f);
        GrowsWithText.On(row, text);
        return row;
    }
}
