namespace Kalder.Tests.Cli;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(new[] { "--data-dir", "/tmp/x", "--debug", "--seed", "7", "--headless", "--autoplay", "30",
            "--screenshot", "s.png", "--frames", "90", "--lang", "de", "--size", "720x1280" });
        Assert.Empty(o.errors);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.True(o.debug && o.headless);
        Assert.Equal(7, o.seed);
        Assert.Equal(30, o.autoplay);
        Assert.Equal("s.png", o.screenshot);
        Assert.Equal(90, o.frames);
        Assert.Equal("de", o.lang);
        Assert.Equal((720, 1280), (o.width, o.height));
    }

    [Theory]
    [InlineData("aim", "25", PlayerBot.Mode.Aim, 0.025f, 0.025f)]
    [InlineData("random", "random", PlayerBot.Mode.Random, 0.004f, 0.05f)]
    public void The_bot_and_its_frames_are_read(string bot, string frames, PlayerBot.Mode mode, float min, float max)
    {
        var o = LaunchOptions.Parse(new[] { "--bot", bot, "--frame-time", frames });
        Assert.Empty(o.errors);
        Assert.Equal(mode, o.bot);
        Assert.Equal(min, o.minFrameTime, 5);
        Assert.Equal(max, o.maxFrameTime, 5);
    }

    [Theory]
    [InlineData(new[] { "save", "show" }, "show", 0)]
    [InlineData(new[] { "save", "reset", "--data-dir", "d" }, "reset", 0)]
    [InlineData(new[] { "save" }, null, 1)]
    [InlineData(new[] { "save", "delete" }, null, 1)]
    [InlineData(new[] { "--seed" }, null, 1)]
    [InlineData(new[] { "--seed", "-3" }, null, 1)]
    [InlineData(new[] { "--frames", "many" }, null, 1)]
    [InlineData(new[] { "--size", "10x10" }, null, 1)]
    [InlineData(new[] { "--bogus" }, null, 1)]
    [InlineData(new[] { "--bot", "smart" }, null, 1)]
    [InlineData(new[] { "--frame-time", "0" }, null, 1)]
    [InlineData(new[] { "--frame-time", "soon" }, null, 1)]
    public void Save_commands_and_bad_input(string[] args, string? command, int errors)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Equal(command, o.saveCommand);
        Assert.Equal(errors, o.errors.Count);
    }
}
