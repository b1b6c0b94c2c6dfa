namespace Farshot.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--width", "800", "--height", "600", "--fullscreen", "--fps-cap", "30", "--screenshot", "a.png", "--at-frame", "5" }, null)]
    [InlineData(new[] { "--width", "10" }, "option --width wants a whole number from 160 to 16384, not '10'")]
    [InlineData(new[] { "--fps-cap" }, "option --fps-cap needs a value")]
    public void Window_options_parse_or_say_what_is_wrong(string[] args, string? error)
    {
        if (error != null) { Assert.Equal(error, Assert.Throws<CommandLine.Error>(() => CommandLine.Parse(args)).Message); return; }
        var c = CommandLine.Parse(args);
        Assert.Equal((800, 600, true, 30, 5), (c.Width, c.Height, c.Fullscreen, c.FpsCap, c.AtFrame));
    }
}
