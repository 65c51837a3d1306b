using Kalder.Engine;
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>Every text of every screen, each of its parts shown, fits its box in each language.</summary>
public class ScreenTextFitTests : IDisposable
{
    public void Dispose()
    {
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void Every_text_of_every_screen_fits_its_box(string language)
    {
        using var scene = new WorldScene();
        // the scene's screens are built in the language of their game: build them again in this one
        Pellora.language = language;
        PelloraLocalizedText.ReloadTables();
        scene.Load();
        scene.host.Step(2);
        Assert.Equal(PelloraLocalizedText.GetLocalizedValue("resume"), MenuScreen.GetMenuScreen<PauseGameScreen>().GetComponentsInChildren<Text>(true)
            .Select(t => t.text).First(t => t == PelloraLocalizedText.GetLocalizedValue("resume")));
        // the longest title the level-complete screen shows
        The.gameUI!.SetLevelCompleteTitle(PelloraLocalizedText.GetLocalizedValue("flawlessVictory"));

        var problems = new List<string>();
        Assert.NotEmpty(MenuScreen.screens);
        foreach (var screen in MenuScreen.screens.ToArray())
        {
            bool wasActive = screen.gameObject.activeSelf;
            screen.gameObject.SetActive(true);
            // parts that appear later in a screen's sequence (continue, no thanks, badges) are shown too
            var hidden = screen.GetComponentsInChildren<Transform>(true).Where(t => !t.gameObject.activeSelf).ToList();
            foreach (var t in hidden) t.gameObject.SetActive(true);
            scene.host.Step();
            problems.AddRange(TextFit.CheckAll(screen.gameObject).Select(p => $"{screen.gameObject.name}: {p}"));
            foreach (var t in hidden) t.gameObject.SetActive(false);
            screen.gameObject.SetActive(wasActive);
        }
        Assert.Empty(problems);
    }
}
