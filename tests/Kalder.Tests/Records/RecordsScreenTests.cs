/*
 * Drives the records screen with simulated pointer presses, key taps and gamepad taps, then checks
 * which screen is open, where the focus stands and what the figures read. xUnit builds a new
 * instance for each test, so each gets its own scene with records put in before it loads. Tests
 * enter through OpenRecords, except the keys-only one, which has to walk the focus there itself.
 * The records and the language are static state outside the scene, so a test sets them before
 * opening the screen, and Dispose puts the language back.
 */
using Kalder.Tests.Match;
using Kalder.Tests.Options;
using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Records;

/// <summary>The records screen: reached from the options and left by pointer, keys and gamepad; what it shows.</summary>
public sealed class RecordsScreenTests : IDisposable
{
    private readonly OptionsScene s = new(beforeLoad: _ => GameContext.Current.records = BusyRecords.Make());

    public void Dispose()
    {
        s.Dispose();
        // The language is static and would carry over into later tests; it is cleared before the
        // reload so that the tables are not read again for the old one.
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    private void Tap(KeyCode key) => s.host.TapKey(key, 0.6f);

    private void Tap(GamepadButton button) => s.host.TapButton(button, 0.6f);

    /// <summary>
    /// Null while nothing has the focus, so the comparisons below simply fail to match instead of
    /// throwing.
    /// </summary>
    private static GameObject? Focused => EventSystem.current!.focused?.gameObject;

    private RecordsScreen OpenRecords()
    {
        var options = s.OpenOptions();
        s.Press(options.recordsButton!);
        var records = Screen<RecordsScreen>();
        Assert.True(records.open);
        Assert.False(options.open);
        return records;
    }

    [Fact]
    public void Opened_from_the_options_it_holds_the_pawn_turns_its_pages_by_pointer_and_back_returns_to_the_options()
    {
        var records = OpenRecords();
        Assert.True(OptionsScreen.holdsInput);
        Assert.Equal(RecordsScreen.Page.Matches, records.page);

        s.Press(records.nextButton!);
        Assert.Equal(RecordsScreen.Page.Arenas, records.page);
        s.Press(records.previousButton!);
        // The second press goes back from the first page, Matches, and has to wrap round to the
        // last, Powerups.
        s.Press(records.previousButton!);
        Assert.Equal(RecordsScreen.Page.Powerups, records.page);
        // only the shown page's lines stand on the card
        Assert.True(records.values["TripleDisc"].gameObject.activeInHierarchy);
        Assert.False(records.values["Throws"].gameObject.activeInHierarchy);
        // The presses above must not reach the game behind the screen and start a match.
        Assert.Equal(GameLogic.GameState.MainMenu, s.scene.logic.CurrentGameState);

        s.Press(records.backButton!);
        Assert.False(records.open);
        Assert.True(Screen<OptionsScreen>().open);
        s.Press(ButtonOf(Screen<OptionsScreen>(), "BackButton"));
        Assert.True(Screen<MainMenu>().open);
        Assert.False(OptionsScreen.holdsInput);
    }

    [Fact]
    public void With_the_keys_alone_it_is_reached_read_page_by_page_and_left()
    {
        var options = s.OpenOptions();
        // from the options' first control down to the records button
        for (int i = 0; i < 40 && Focused != options.recordsButton!.gameObject; i++) Tap(KeyCode.DownArrow);
        // then along the last row: back, comfort, the records' trophy
        for (int i = 0; i < 3 && Focused != options.recordsButton!.gameObject; i++) Tap(KeyCode.RightArrow);
        // Both loops are capped, at 40 and 3 taps, so a broken focus path fails here instead of
        // looping forever.
        Assert.Same(options.recordsButton!.gameObject, Focused);
        Tap(KeyCode.Return);
        var records = Screen<RecordsScreen>();
        Assert.True(records.open);
        Assert.Same(records.backButton!.gameObject, Focused);

        Tap(KeyCode.UpArrow);
        // Up from the back button may land on either arrow; both are accepted, and one tap right
        // then moves from previous to next.
        Assert.Contains(Focused, new[] { records.previousButton!.gameObject, records.nextButton!.gameObject });
        if (Focused != records.nextButton!.gameObject) Tap(KeyCode.RightArrow);
        Tap(KeyCode.Return);
        Assert.Equal(RecordsScreen.Page.Arenas, records.page);
        // No focus move comes before this tap: the focus must stay on the next button after a page
        // turn, and Space must press it as Return does.
        Tap(KeyCode.Space);
        Assert.Equal(RecordsScreen.Page.Powerups, records.page);

        Tap(KeyCode.Escape);
        Assert.False(records.open);
        Assert.True(Screen<OptionsScreen>().open);
        Tap(KeyCode.Escape);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void With_the_gamepad_alone_a_page_is_turned_and_the_screen_left()
    {
        var records = OpenRecords();
        Tap(GamepadButton.DPadUp);
        if (Focused != records.nextButton!.gameObject) Tap(GamepadButton.DPadRight);
        Tap(GamepadButton.A);
        Assert.Equal(RecordsScreen.Page.Arenas, records.page);
        Tap(GamepadButton.B);
        Assert.False(records.open);
        Assert.True(Screen<OptionsScreen>().open);
    }

    // language -> what the matches page and the first arena line read
    [Theory]
    [InlineData("en", "1,234,567", "987,654", "80%", "1,234 h 05 min", "12,100", "6,100")]
    [InlineData("de", "1.234.567", "987.654", "80 %", "1.234 h 05 min", "12.100", "6.100")]
    public void The_figures_read_in_the_language_with_its_marks(string language, string throws, string hits, string accuracy, string time, string won, string lost)
    {
        // The order matters: the tables are reloaded for the new language, and the scene, already
        // loaded once by the constructor, is loaded again on top of them.
        Pellora.language = language;
        PelloraLocalizedText.ReloadTables();
        s.scene.Load();
        s.host.StepSeconds(0.5f);
        var records = OpenRecords();
        var v = records.values;
        // 987,654 of 1,234,567 is just over 0.8, so the accuracy reads 80 even when rounded down.
        Assert.Equal((throws, hits, accuracy, time), (v["Throws"].text, v["Hits"].text, v["Accuracy"].text, v["TimePlayed"].text));
        Assert.Equal(("12", "345"), (v["BestCombo"].text, v["BestLevel"].text));
        Assert.Equal((won, lost), (v["BasicWon"].text, v["BasicLost"].text));
        Assert.Equal(language == "en" ? ("60,510", "30,510") : ("60.510", "30.510"), (v["AllWon"].text, v["AllLost"].text));
    }

    [Fact]
    public void Before_the_first_throw_the_bests_and_the_accuracy_read_a_dash_and_the_time_reads_minutes()
    {
        // Replaced after the scene has loaded but before the screen opens, so the screen must read
        // the records no earlier than its opening. 59 * 60 + 59 is 3599 seconds, one short of an
        // hour: the odd seconds are dropped and no hours part appears.
        GameContext.Current.records = new PlayerRecords { secondsPlayed = 59 * 60 + 59 };
        var records = OpenRecords();
        var v = records.values;
        // A plain count such as the throws reads 0; the dash is for figures that have no value
        // yet.
        Assert.Equal((RecordsScreen.NOT_YET, RecordsScreen.NOT_YET, RecordsScreen.NOT_YET, "0", "59 min"),
            (v["Accuracy"].text, v["BestCombo"].text, v["BestLevel"].text, v["Throws"].text, v["TimePlayed"].text));
    }

    [Theory]
    [InlineData(0.0, "0%")]
    [InlineData(0.999, "99%")]
    [InlineData(1.0, "100%")]
    public void The_accuracy_is_rounded_down_so_a_miss_never_reads_100_percent(double share, string shown) =>
        Assert.Equal(shown, RecordsScreen.Percent(share));
}
