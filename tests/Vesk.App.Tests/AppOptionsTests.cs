/*
 * Tests the two ways command-line switches are read: the full parser, AppSwitches.Parse, and the
 * shortcut AppOptions.ReadPlain, which returns null for whatever it leaves to the parser. Where
 * the shortcut does answer, its result must equal the parser's. Other tests pin the parsed values
 * and the error messages, and the last one starts the built game to check exit codes and output.
 */
namespace Vesk.App.Tests;

public class AppOptionsTests
{
    /// <summary>A value each switch of the parser takes; a switch added to the parser needs one here.</summary>
    private static readonly Dictionary<string, string[]> Samples = new()
    {
        ["--frames"] = ["300"],
        ["--screenshot"] = ["1:/tmp/a b.png"],
        ["--script"] = ["run.script"],
        ["--screenshots"] = ["shots"],
        ["--profile"] = ["/tmp/p"],
        ["--seed"] = ["7"],
        ["--clock"] = ["2026-12-01 08:30:00"],
        ["--size"] = ["720x1280"],
        ["--no-frame-cap"] = [],
        ["--timings"] = [],
        ["--scene"] = ["MenuScene"],
        ["--verbose"] = [],
    };

    /// <summary>
    /// Screenshots are compared element by element, since record equality would rely on the
    /// collection's own equality, which is usually by reference. They are then emptied on both
    /// sides so that record equality covers the remaining properties.
    /// </summary>
    private static void AssertSame(AppOptions expected, AppOptions actual)
    {
        Assert.Equal(expected.Screenshots, actual.Screenshots);
        Assert.Equal(expected with { Screenshots = [] }, actual with { Screenshots = [] });
    }

    [Fact]
    public void Every_switch_spelled_out_is_read_without_the_parser_exactly_as_the_parser_reads_it()
    {
        // Comparing the sorted names makes a new switch fail here until Samples has a value for
        // it. Help and version are left out because the shortcut does not read them.
        var names = AppSwitches.Command.Options.Select(o => o.Name).Where(n => n is not ("--help" or "--version")).Order();
        Assert.Equal(names, Samples.Keys.Order());
        // Covers no arguments, each switch alone, all of them together, and mixes with a repeated
        // --screenshot, a signed seed and a path with a space.
        string[][] cases =
        [
            [],
            .. Samples.Select(s => (string[])[s.Key, .. s.Value]),
            [.. Samples.SelectMany(s => (string[])[s.Key, .. s.Value])],
            ["--screenshot", "1:a.png", "--verbose", "--screenshot", "120:rel/c.png", "--seed", "+3", "--scene", "1"],
            ["--timings", "--profile", "/tmp/with space", "--no-frame-cap"],
        ];
        foreach (var args in cases)
        {
            var plain = AppOptions.ReadPlain(args);
            Assert.True(plain is not null, string.Join(" ", args));
            AssertSame(AppSwitches.Parse(args), plain);
        }
    }

    /// <summary>
    /// Null does not mean the arguments are wrong: --help is in this list beside the invalid
    /// --frames 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("--verbose", "false")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "12")]
    [InlineData("--screenshot", "5:")]
    [InlineData("--bogus", "1")]
    [InlineData("--profile")]
    [InlineData("--profile", "--verbose")]
    [InlineData("--profile=/tmp/p")]
    [InlineData("--frames", "1", "--frames", "2")]
    [InlineData("--seed", "-5")]
    [InlineData("@more.rsp")]
    [InlineData("--profile", "@more.rsp")]
    [InlineData("--", "--verbose")]
    public void Anything_else_is_left_to_the_parser(params string[] args)
    {
        Assert.Null(AppOptions.ReadPlain(args));
    }

    [Fact]
    public void Switches_are_read_and_automation_is_exact_per_frame()
    {
        // A screenshot argument splits into frame and path: "120:rel/c.png" becomes (120,
        // "rel/c.png").
        var o = AppSwitches.Parse(["--frames", "300", "--screenshot", "1:/tmp/a b.png", "--screenshot", "120:rel/c.png",
            "--profile", "/tmp/p", "--seed", "7", "--clock", "2026-12-01 08:30:00", "--size", "720x1280"]);
        Assert.Equal(300, o.Frames);
        Assert.Equal([(1L, "/tmp/a b.png"), (120L, "rel/c.png")], o.Screenshots);
        Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), o.FixedClock);
        Assert.Equal((720, 1280), o.WindowSize);
        Assert.True(o.Automated);
        Assert.False(AppSwitches.Parse([]).Automated);
        Assert.Null(AppSwitches.Parse([]).WindowSize);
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
        // Assert.Throws accepts exactly FormatException, not a derived type, and the message must
        // name the offending switch.
        var e = Assert.Throws<FormatException>(() => AppSwitches.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void The_game_refuses_a_bad_switch_with_exit_code_2_and_lists_the_keys_in_its_help()
    {
        // BuiltGame.Run joins standard output and standard error, so the text may arrive on
        // either.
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
