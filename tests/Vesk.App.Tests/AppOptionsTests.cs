namespace Vesk.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Switches_are_read_and_automation_is_exact_per_frame()
    {
        var o = AppOptions.Parse(["--frames", "300", "--screenshot", "1:/tmp/a b.png", "--screenshot", "120:rel/c.png",
            "--profile", "/tmp/p", "--seed", "7", "--clock", "2026-12-01 08:30:00", "--size", "720x1280"]);
        Assert.Equal(300, o.Frames);
        Assert.Equal([(1L, "/tmp/a b.png"), (120L, "rel/c.png")], o.Screenshots);
        Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), o.FixedClock);
        Assert.Equal((720, 1280), o.WindowSize);
        Assert.True(o.Automated);
        Assert.False(AppOptions.Parse([]).Automated);
        Assert.Null(AppOptions.Parse([]).WindowSize);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot", "12")]
    [InlineData("--screenshot", "0:x.png")]
    [InlineData("--screenshot", "5:")]
    [InlineData("--clock", "2026-13-01 00:00:00")]
    [InlineData("--size", "100")]
    [InlineData("--size", "12")]
    [InlineData("--frames", "x")]
    [InlineData("--bogus", "1")]
    [InlineData("--profile")]
    public void Bad_switches_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => AppOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void The_game_refuses_a_bad_switch_with_exit_code_2_and_lists_the_keys_in_its_help()
    {
        var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(30), "--size", "12");
        Assert.Equal(2, code);
        Assert.Contains("--size wants WIDTHxHEIGHT, got '12'", output);

        (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(30), "--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshots", output);
        Assert.Contains("F11, Alt+Enter", output);
        Assert.Contains("Esc", output);
    }
}
