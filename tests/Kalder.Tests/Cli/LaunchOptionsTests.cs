/*
 * Checks how the game's command line becomes a LaunchOptions object. Parse answers bad input with
 * a message in errors and reads on, so each test looks at that list first and then at the fields.
 * Good input is compared with the values it names, refused input with the result of an empty
 * command line. The messages are spelled out here, so rewording one in the parser means changing
 * it in these rows too.
 */
using System.Reflection;

namespace Kalder.Tests.Cli;

public class LaunchOptionsTests
{
    /// <summary>
    /// Found by reflection, so a new public field joins the comparison with an untouched set of
    /// options without a change here. The list of errors is left out because it must differ after
    /// bad input.
    /// </summary>
    private static readonly FieldInfo[] OPTIONS = typeof(LaunchOptions).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name != nameof(LaunchOptions.errors)).ToArray();

    [Fact]
    public void Every_option_is_read()
    {
        // The numbers differ from each other, so a value that lands in the wrong field shows up.
        // --headless has to be among the options, because --audio-out is refused without it.
        var o = LaunchOptions.Parse(new[] { "--data-dir", "/tmp/x", "--debug", "--seed", "7", "--headless", "--autoplay", "30",
            "--screenshot", "s.png", "--frames", "90", "--lang", "de", "--size", "720x1280", "--render-scale", "75", "--show-screen", "ShopScreen",
            "--audio-out", "run.wav", "--bench-startup" });
        Assert.Empty(o.errors);
        Assert.True(o.benchStartup);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.True(o.debug && o.headless);
        Assert.Equal(7, o.seed);
        Assert.Equal(30, o.autoplay);
        Assert.Equal("s.png", o.screenshot);
        Assert.Equal(90, o.frames);
        Assert.Equal("de", o.lang);
        Assert.Equal((720, 1280), (o.width, o.height));
        Assert.Equal(75, o.renderScale);
        Assert.Equal("ShopScreen", o.showScreen);
        Assert.Equal("run.wav", o.audioOut);
    }

    /// <summary>
    /// Milliseconds on the command line become seconds in the fields, so 25 gives 0.025. A fixed
    /// length sets both ends to the same value, while random spans 4 to 50 ms.
    /// </summary>
    [Theory]
    [InlineData("aim", "25", PlayerBot.Mode.Aim, 0.025f, 0.025f)]
    [InlineData("random", "random", PlayerBot.Mode.Random, 0.004f, 0.05f)]
    // the ends of the frame range
    [InlineData("aim", "1", PlayerBot.Mode.Aim, 0.001f, 0.001f)]
    [InlineData("aim", "333", PlayerBot.Mode.Aim, 0.333f, 0.333f)]
    public void The_bot_and_its_frames_are_read(string bot, string frames, PlayerBot.Mode mode, float min, float max)
    {
        var o = LaunchOptions.Parse(new[] { "--bot", bot, "--frame-time", frames });
        Assert.Empty(o.errors);
        Assert.Equal(mode, o.bot);
        Assert.Equal(min, o.minFrameTime, 5);
        Assert.Equal(max, o.maxFrameTime, 5);
    }

    /// <summary>
    /// Several lowest accepted values are here: 100 for each side of the window, 50 for the scale,
    /// 0 for the seed and for autoplay. Without save the command stays null, and options may follow
    /// a save command.
    /// </summary>
    [Theory]
    [InlineData(new[] { "save", "show" }, "show")]
    [InlineData(new[] { "save", "reset", "--data-dir", "d" }, "reset")]
    [InlineData(new[] { "--size", "100x100" }, null)]
    [InlineData(new[] { "--seed", "0", "--autoplay", "0" }, null)]
    [InlineData(new[] { "--render-scale", "50" }, null)]
    [InlineData(new[] { "--render-scale", "100%" }, null)]
    public void Good_input_gives_no_error(string[] args, string? command)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Empty(o.errors);
        Assert.Equal(command, o.saveCommand);
    }

    /// <summary>
    /// Many refusals sit right beside the accepted range: 99 beside 100, 334 beside 333, 49 beside
    /// 50. Names and modes are case-sensitive. The seed 99999999999, above the 2147483647 an int
    /// can hold, is refused instead of wrapping round.
    /// </summary>
    [Theory]
    // an unknown word, with the word named
    [InlineData(new[] { "--bogus" }, "Unknown option --bogus")]
    [InlineData(new[] { "--Seed" }, "Unknown option --Seed")]
    [InlineData(new[] { "show" }, "Unknown option show")]
    // an option at the end that needs a value
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a value")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--lang" }, "--lang needs a value")]
    [InlineData(new[] { "--bot" }, "--bot needs a value")]
    [InlineData(new[] { "--size" }, "--size needs a value")]
    [InlineData(new[] { "--frame-time" }, "--frame-time needs a value")]
    // not a whole number, or below zero; the option takes the next word whatever it is
    [InlineData(new[] { "--frames", "many" }, "--frames needs a whole number, not 'many'")]
    [InlineData(new[] { "--autoplay", "1.5" }, "--autoplay needs a whole number, not '1.5'")]
    [InlineData(new[] { "--seed", "-3" }, "--seed needs a whole number, not '-3'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number, not '99999999999'")]
    [InlineData(new[] { "--seed", "--debug" }, "--seed needs a whole number, not '--debug'")]
    // the bot's modes
    [InlineData(new[] { "--bot", "smart" }, "--bot needs 'aim' or 'random', not 'smart'")]
    [InlineData(new[] { "--bot", "Aim" }, "--bot needs 'aim' or 'random', not 'Aim'")]
    // the window's size: two whole numbers, each at least 100
    [InlineData(new[] { "--size", "10x10" }, "--size needs WIDTHxHEIGHT, not '10x10'")]
    [InlineData(new[] { "--size", "99x960" }, "--size needs WIDTHxHEIGHT, not '99x960'")]
    [InlineData(new[] { "--size", "720" }, "--size needs WIDTHxHEIGHT, not '720'")]
    [InlineData(new[] { "--size", "720x" }, "--size needs WIDTHxHEIGHT, not '720x'")]
    [InlineData(new[] { "--size", "720x1280x2" }, "--size needs WIDTHxHEIGHT, not '720x1280x2'")]
    [InlineData(new[] { "--size", "720*1280" }, "--size needs WIDTHxHEIGHT, not '720*1280'")]
    // the frame length: 1 to 333 ms, or random
    [InlineData(new[] { "--frame-time", "0" }, "--frame-time needs milliseconds between 1 and 333, or 'random', not '0'")]
    [InlineData(new[] { "--frame-time", "334" }, "--frame-time needs milliseconds between 1 and 333, or 'random', not '334'")]
    [InlineData(new[] { "--frame-time", "-16" }, "--frame-time needs milliseconds between 1 and 333, or 'random', not '-16'")]
    [InlineData(new[] { "--frame-time", "soon" }, "--frame-time needs milliseconds between 1 and 333, or 'random', not 'soon'")]
    [InlineData(new[] { "--frame-time", "NaN" }, "--frame-time needs milliseconds between 1 and 333, or 'random', not 'NaN'")]
    // the offline render: a file, and only without a window
    [InlineData(new[] { "--audio-out" }, "--audio-out needs a value")]
    [InlineData(new[] { "--audio-out", "run.wav" }, "--audio-out needs --headless (the window plays its sound)")]
    // the save commands
    [InlineData(new[] { "--render-scale" }, "--render-scale needs a value")]
    [InlineData(new[] { "--render-scale", "49" }, "--render-scale needs a percentage from 50 to 100, not '49'")]
    [InlineData(new[] { "--render-scale", "101" }, "--render-scale needs a percentage from 50 to 100, not '101'")]
    [InlineData(new[] { "--render-scale", "0.75" }, "--render-scale needs a percentage from 50 to 100, not '0.75'")]
    [InlineData(new[] { "--render-scale", "half" }, "--render-scale needs a percentage from 50 to 100, not 'half'")]
    [InlineData(new[] { "save" }, "save needs 'show' or 'reset'")]
    [InlineData(new[] { "save", "delete" }, "save needs 'show' or 'reset'")]
    [InlineData(new[] { "save", "--debug" }, "save needs 'show' or 'reset'")]
    public void Bad_input_gets_the_error_that_names_it_and_changes_nothing(string[] args, string error)
    {
        var o = LaunchOptions.Parse(args);
        // Exactly one message means the bad value is used up with its option: after --seed -3, the
        // -3 is not reported again as an unknown option.
        Assert.Contains(error, Assert.Single(o.errors));
        // the refused value leaves every option as it is without it
        var plain = LaunchOptions.Parse(Array.Empty<string>());
        // A word taken as a value must not act as an option too: --seed --debug leaves debug as it
        // was. A usable value is dropped as well if its option is refused: run.wav without
        // --headless leaves audioOut at its default. The static Equals copes with fields that are
        // null on either side.
        foreach (var field in OPTIONS) Assert.True(Equals(field.GetValue(plain), field.GetValue(o)), $"{field.Name} changed");
    }

    [Fact]
    public void Reading_goes_on_after_a_bad_option_and_reports_each_one()
    {
        var o = LaunchOptions.Parse(new[] { "--bogus", "--seed", "7", "--bot", "smart", "--headless", "--size", "1x1", "--autoplay", "3" });
        // The messages come in the order of the arguments. The bad word after --bot is skipped
        // along with it, so the --headless that follows is still read as an option.
        Assert.Equal(new[] { "Unknown option --bogus", "--bot needs 'aim' or 'random', not 'smart'", "--size needs WIDTHxHEIGHT, not '1x1'" }, o.errors);
        Assert.Equal((7, true, 3), (o.seed, o.headless, o.autoplay));
    }
}
