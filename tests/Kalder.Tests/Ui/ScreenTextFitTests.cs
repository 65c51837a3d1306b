using Kalder.Engine;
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
        foreach (var language in new[] { "en", "de" })
            foreach (int scale in Prefs.INTERFACE_SCALES) data.Add(language, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndScales))]
    public void Every_text_of_every_screen_fits_its_box(string language, int scale)
    {
        using var scene = Scene(language);
        Prefs.SetInterfaceScale(scale);
        Assert.Equal(scale / 100f, TextScale.factor);
        var problems = Survey(scene).problems;
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void At_150_percent_most_texts_are_at_least_a_third_larger(string language)
    {
        using var scene = Scene(language);
        var normal = Survey(scene).sizes;
        Prefs.SetInterfaceScale(150);
        var large = Survey(scene).sizes;

        Assert.Equal(normal.Count, large.Count);
        // a title's shadow is a copy of it; the debug menu keeps its size
        var texts = normal.Keys.Where(t => t.followsInterfaceScale && t.gameObject.GetComponentInParent<TextShadow>()?.shadow != t).ToList();
        Assert.All(texts, t => Assert.True(large[t] >= normal[t] - 0.01f, $"{PathOf(t.transform)}: {large[t]} < {normal[t]}"));
        var held = texts.Where(t => large[t] < normal[t] * 1.3f - 0.01f).ToList();
        string report = $"{texts.Count - held.Count} of {texts.Count} grew; held: " + string.Join("; ", held.Select(t => $"{PathOf(t.transform)} {normal[t]:0}->{large[t]:0}"));
        Console.WriteLine("GROWTH " + language + " " + report);
        Assert.True(held.Count <= texts.Count * 0.2f, report);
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

    private static WorldScene Scene(string language)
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
        The.gameUI!.SetLevelCompleteTitle(PelloraLocalizedText.GetLocalizedValue("flawlessVictory"));
        return scene;
    }

    /// <summary>The fit problems and the drawn size of every text (by its path), each screen shown with all its parts.</summary>
    private static (List<string> problems, Dictionary<Text, float> sizes) Survey(WorldScene scene)
    {
        var problems = new List<string>();
        var sizes = new Dictionary<Text, float>();
        Assert.NotEmpty(MenuScreen.screens);
        var roots = MenuScreen.screens.Select(s => s.gameObject).ToList();
        // the level pill over play
        roots.Add(The.gameUI!.levelBackground!.gameObject);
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
