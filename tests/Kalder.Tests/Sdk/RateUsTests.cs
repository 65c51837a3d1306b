/*
 * Opens the rating screen in a WorldScene and follows it until the level-complete screen takes
 * over. Prompt does the shared set-up: it replaces Application.urlOpener with a recorder, so no
 * browser starts, clears the shown flag, opens the screen and lets its entrance play. The tests
 * then tap stars or call the screen's button methods, step the clock and check which addresses
 * were recorded and which screen is open. The last test works without Prompt, since there the game
 * itself has to choose the screen.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Sdk;

/// <summary>The rating screen after a won level: once per save record, the stars, the store page and the way on.</summary>
public class RateUsTests
{
    private sealed class Prompt : IDisposable
    {
        public readonly WorldScene scene = new();
        public readonly List<string> opened = new();
        public RateUsScreen screen => MenuScreen.GetMenuScreen<RateUsScreen>();
        public LevelCompleteScreen levelComplete => MenuScreen.GetMenuScreen<LevelCompleteScreen>();

        public Prompt()
        {
            // Returning true tells the caller that the address was opened. The opener is static,
            // so Dispose has to clear it.
            Application.urlOpener = url => { opened.Add(url); return true; };
            // Has to precede Open, which does nothing on a record where the screen was already
            // shown.
            Var.saveData.showedRateUs = false;
            scene.host.Step();
            screen.Open(true, true);
            // the card and the stars have grown in
            scene.host.StepSeconds(0.6f);
        }

        public void Dispose()
        {
            Application.urlOpener = null;
            scene.Dispose();
        }
    }

    [Fact]
    public void The_screen_opens_once_per_save_record()
    {
        using var prompt = new Prompt();
        Assert.True(prompt.screen.open);
        Assert.True(Var.saveData.showedRateUs);
        // Loads the record again, so the flag must have been stored when the screen opened and not
        // only once the player answered.
        Var.Load();
        Assert.True(Var.saveData.showedRateUs);
        prompt.screen.NoThanksButton();
        prompt.scene.host.StepSeconds(1f);
        Assert.False(prompt.screen.open);
        Assert.True(prompt.levelComplete.open);

        // The screen itself refuses a second opening, even when it is called directly and not by
        // way of ShouldShowRateUs.
        prompt.screen.Open(true, true);
        Assert.False(prompt.screen.open);
        Assert.False(Var.ShouldShowRateUs());
    }

    private static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void The_card_ends_under_the_stars_until_one_is_chosen_then_grows_round_the_rate_button()
    {
        using var prompt = new Prompt();
        var screen = prompt.screen;
        // fitting the card leaves the screen's own fade alone: it is seen
        Assert.Equal(1f, screen.canvasGroup!.alpha, 0.01f);
        // The card is found two levels above a star button; another container in between would
        // make this measure the wrong element.
        var card = screen.starButtons[0].transform.parent!.parent!;
        var noThanks = screen.backControl!.transform;
        // A function and not a value, because the card has to be measured again after it has
        // grown.
        Rect Card() => ScreenRect(card);
        var before = Card();
        var stars = ScreenRect(screen.stars!);
        // no room kept for the hidden button: less than a star's height under the row
        Assert.InRange(stars.yMin - before.yMin, 0f, stars.height);
        // The y axis points up, so the "no thanks" button lies wholly below the card when its top
        // is no higher than the card's bottom.
        Assert.True(ScreenRect(noThanks).yMax <= before.yMin);

        prompt.scene.host.input.Tap(ScreenParts.PressPoint(screen.starButtons[2]));
        prompt.scene.host.StepSeconds(0.6f);
        var after = Card();
        // The top edge stays within half a unit, so the card grows downwards only and the stars
        // measured earlier remain a valid reference.
        Assert.Equal(before.yMax, after.yMax, 0.5f);
        var button = ScreenRect(screen.rateUsButton!.transform);
        Assert.True(after.yMin < button.yMin && button.yMax < stars.yMin, $"card {after}, button {button}");
        Assert.True(ScreenRect(noThanks).yMax <= after.yMin);
    }

    // stars -> the store page opens; the level-complete screen is open after 0.5 s; and after 2 s
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    public void Three_stars_thank_the_player_four_send_him_to_the_store(int stars, bool store, bool openSoon)
    {
        using var prompt = new Prompt();
        var screen = prompt.screen;
        Assert.False(screen.rateUsButton!.gameObject.activeSelf);
        // The list counts from zero, so three stars means index 2.
        prompt.scene.host.input.Tap(ScreenParts.PressPoint(screen.starButtons[stars - 1]));
        prompt.scene.host.Step(2);
        Assert.Equal((stars, true), (screen.starCount, screen.starTriggered));
        Assert.True(screen.rateUsButton.gameObject.activeSelf);

        screen.RateButton();
        Assert.Equal(store, prompt.opened.Count == 1);
        if (store) Assert.Equal("https://play.google.com/store/apps/details?id=com.pellora.kalder", prompt.opened[0]);
        else Assert.True(screen.thankYou!.gameObject.activeSelf);
        prompt.scene.host.StepSeconds(0.5f);
        Assert.Equal(openSoon, prompt.levelComplete.open);
        // Adds up to 2 seconds after the press. With one or three stars the thanks stay up past
        // the first 0.5 seconds, and level complete follows before the second check.
        prompt.scene.host.StepSeconds(1.5f);
        Assert.True(prompt.levelComplete.open);
        Assert.False(screen.open);
    }

    // a store address from the settings -> what is opened
    [Theory]
    [InlineData("https://store.example/app", "https://store.example/app?id=com.pellora.kalder")]
    [InlineData("http://store.example/app?lang=de", "http://store.example/app?lang=de&id=com.pellora.kalder")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("xdg-open https://x", null)]
    [InlineData("", null)]
    public void The_store_page_opens_only_as_an_http_address(string address, string? expected)
    {
        using var prompt = new Prompt();
        Pellora.settings.storePageAddress = address;
        // Calls the handler directly, as the subject here is the address and not the touch.
        prompt.screen.StarPressed(5);
        prompt.screen.RateButton();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, prompt.opened);
        prompt.scene.host.StepSeconds(0.5f);
        Assert.True(prompt.levelComplete.open);
    }

    [Fact]
    public void No_thanks_takes_presses_at_once_and_fades_in_after_4_s()
    {
        using var prompt = new Prompt();
        var no = prompt.screen.noThanksButton!;
        Assert.True(no.interactable);
        // Prompt has already run 0.6 seconds, so this reaches 3.9, just short of the fade; the
        // next half second reaches 4.4, where it has begun.
        prompt.scene.host.StepSeconds(3.3f);
        Assert.Equal(0f, no.alpha);
        prompt.scene.host.StepSeconds(0.5f);
        Assert.InRange(no.alpha, 0.01f, 1f);
        Assert.True(prompt.scene.host.StepUntil(() => no.alpha >= 1f, 600));
    }

    [Fact]
    public void A_won_level_opens_the_screen_in_place_of_level_complete_when_it_is_due()
    {
        using var scene = new WorldScene();
        Var.saveData.showedRateUs = false;
        // Set to exactly the configured level, which shows that the screen is due on reaching it
        // and not only beyond it.
        Var.saveData.levelPack.overallLevel = Pellora.gameConfig.rate_us_after_level;
        scene.host.Step();
        scene.logic.CurrentGameState = GameLogic.GameState.LevelComplete;
        Assert.True(scene.host.StepUntil(() => MenuScreen.GetMenuScreen<RateUsScreen>().open, 120));
        Assert.False(MenuScreen.GetMenuScreen<LevelCompleteScreen>().open);
    }
}
