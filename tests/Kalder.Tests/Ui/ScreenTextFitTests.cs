using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>
/// Every text of every screen and of the head-up display, each of its parts shown, fits its box in each language
/// at each interface scale; and a larger scale really draws the words larger.
/// </summary>
public class ScreenTextFitTests : IDisposable
{
    public void Dispose()
    {
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
        TextScale.factor = 1f;
    }

    public static TheoryData<string, int> LanguagesAndScales()
    {
        var data = new TheoryData<string, int>();
        foreach (var language in Sdk.TextLanguageData.Codes)
            foreach (int scale in Prefs.INTERFACE_SCALES) data.Add(language, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndScales))]
    public void Every_text_of_every_screen_fits_its_box(string language, int scale)
    {
        using var scene = Scene(language, shopCards: true);
        Prefs.SetInterfaceScale(scale);
        Assert.Equal(scale / 100f, TextScale.factor);
        var problems = Survey(scene).problems;
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// At 150 % no text is smaller than at 100 %, and the words really are larger. A text whose longest word at 150 % of
    /// its size is wider than its box cannot grow without a wider box, and the screens keep their widths on a portrait
    /// window (the shop's three tabs, the social buttons two to a row, a long German word); those are left out. Of the
    /// rest, each row of the settings cards (they scroll, so a row takes the height its words need) reaches 1.3x, and
    /// most texts elsewhere do too, growing into the room their screens leave about them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sdk.TextLanguageData.All), MemberType = typeof(Sdk.TextLanguageData))]
    public void At_150_percent_the_texts_are_a_third_larger_where_their_box_allows(string language)
    {
        using var scene = Scene(language);
        var normal = Survey(scene).sizes;
        Prefs.SetInterfaceScale(150);
        var large = Survey(scene).sizes;

        Assert.Equal(normal.Count, large.Count);
        // a title's shadow is a copy of it; the debug menu keeps its size
        var texts = normal.Keys.Where(t => t.followsInterfaceScale && t.gameObject.GetComponentInParent<TextShadow>()?.shadow != t).ToList();
        Assert.All(texts, t => Assert.True(large[t] >= normal[t] - 0.01f, $"{PathOf(t.transform)}: {large[t]} < {normal[t]}"));
        var free = texts.Where(t => !WordWiderThanBox(t, 1.5f)).ToList();
        bool Grew(Text t) => large[t] >= normal[t] * 1.3f - 0.01f;
        string Held(IEnumerable<Text> list) => string.Join("; ", list.Where(t => !Grew(t)).Select(t => $"{PathOf(t.transform)} {normal[t]:0}->{large[t]:0}"));

        // the words of a row itself (a caption inside a row's group stands where the group put it)
        var rows = free.Where(t => t.gameObject.GetComponentInParent<GrowsWithText>()?.transform.parent?.gameObject.name == "Rows").ToList();
        Assert.NotEmpty(rows);
        Assert.True(rows.All(Grew), Held(rows));
        int grown = free.Count(Grew);
        Console.WriteLine($"At 150 % in {language}: {texts.Count} texts, {texts.Count - free.Count} held by a word as wide as the box, {grown} of the other {free.Count} at 1.3x or more ({rows.Count} card rows, all)");
        Assert.True(grown > free.Count / 2, $"{grown} of {free.Count} grew; held: {Held(free)}");
    }

    /// <summary>The longest word at <paramref name="scale"/> times the text's size does not fit across its box.</summary>
    private static bool WordWiderThanBox(Text t, float scale)
    {
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float widest = t.text.Split(' ', '\n').Max(w => w.Sum(c => TextMetrics.Advance(c, bold)));
        return widest * t.fontSize * scale > t.rectTransform.rect.width;
    }

    [Fact]
    public void A_change_of_scale_reflows_the_open_screens_at_once()
    {
        using var scene = Scene("en");
        var options = MenuScreen.GetMenuScreen<OptionsScreen>();
        options.Open(false, false);
        scene.host.Step();
        var comfort = MenuScreen.GetMenuScreen<ComfortScreen>();
        comfort.Open(false, false);
        scene.host.Step();
        var back = comfort.backButton!.GetComponentsInChildren<Text>().Single();
        float before = back.resolvedFontSize, height = ((RectTransform)comfort.backButton.transform).rect.height;
        Assert.Equal(ComfortScreen.InterfaceScaleLabel(100), comfort.interfaceScaleText!.text);

        comfort.NextInterfaceScale();
        scene.host.Step();
        Assert.Equal(ComfortScreen.InterfaceScaleLabel(125), comfort.interfaceScaleText.text);
        Assert.Equal(before * 1.25f, back.resolvedFontSize, 0.5f);
        Assert.Equal(height * 1.25f, ((RectTransform)comfort.backButton.transform).rect.height, 0.5f);
        comfort.NextInterfaceScale();
        comfort.NextInterfaceScale();
        Assert.Equal(100, Prefs.interfaceScalePercent);
        Assert.Equal(1f, TextScale.factor);
    }

    /// <summary>
    /// The game scene in the language. With <paramref name="shopCards"/> the shop has built its cards (it does so the first
    /// time it opens); their grid keeps its size at every scale, so the growth survey leaves them out.
    /// </summary>
    private static WorldScene Scene(string language, bool shopCards = false)
    {
        var scene = new WorldScene();
        // the scene's screens are built in the language of their game: build them again in this one
        Pellora.language = language;
        PelloraLocalizedText.ReloadTables();
        scene.Load();
        scene.host.Step(2);
        Assert.Equal(PelloraLocalizedText.GetLocalizedValue("resume"), MenuScreen.GetMenuScreen<PauseGameScreen>().GetComponentsInChildren<Text>(true)
            .Select(t => t.text).First(t => t == PelloraLocalizedText.GetLocalizedValue("resume")));
        // the longest title the level-complete screen shows
        GameUI.current!.SetLevelCompleteTitle(PelloraLocalizedText.GetLocalizedValue("flawlessVictory"));
        if (!shopCards) return scene;
        // a screen's words are also the ones it makes later
        var shop = MenuScreen.GetMenuScreen<ShopScreen>();
        shop.Open(false, false);
        scene.host.Step();
        shop.Close(false);
        scene.host.Step();
        Assert.NotEmpty(shop.GetComponentsInChildren<ShopItem>(true));
        return scene;
    }

    /// <summary>The fit problems and the drawn size of every text (by its path), each screen shown with all its parts.</summary>
    private static (List<string> problems, Dictionary<Text, float> sizes) Survey(WorldScene scene)
    {
        var problems = new List<string>();
        var sizes = new Dictionary<Text, float>();
        Assert.NotEmpty(MenuScreen.screens);
        var roots = MenuScreen.screens.Select(s => s.gameObject).ToList();
        // the level pill over play and the goal shown as a match starts
        roots.Add(GameUI.current!.levelBackground!.gameObject);
        roots.Add(GameUI.current.inGameTutorial!.gameObject);
        // the banner and the promotion card, built in the language in use (held still: their refresh hides them off the menu)
        var views = PelloraViews.Ensure();
        views.enabled = false;
        roots.Add(views.gameObject);
        foreach (var root in roots)
        {
            bool wasActive = root.activeSelf;
            root.SetActive(true);
            // parts that appear later in a screen's sequence (continue, no thanks, badges) are shown too
            var hidden = root.GetComponentsInChildren<Transform>(true).Where(t => !t.gameObject.activeSelf).ToList();
            foreach (var t in hidden) t.gameObject.SetActive(true);
            scene.host.Step();
            problems.AddRange(TextFit.CheckAll(root).Select(p => $"{root.name}: {p}"));
            foreach (var t in root.GetComponentsInChildren<Text>().Where(t => t.enabled && !string.IsNullOrEmpty(t.text)))
                sizes[t] = t.resolvedFontSize;
            foreach (var t in hidden) t.gameObject.SetActive(false);
            root.SetActive(wasActive);
        }
        return (problems, sizes);
    }

    private static string PathOf(Transform t) =>
        t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
