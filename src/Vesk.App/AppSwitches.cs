/*
 * Turns the command line into AppOptions through System.CommandLine, for the arguments that
 * AppOptions.ReadPlain leaves to it by returning null. Static option objects hold each switch's
 * help and value reader, and BuildCommand gathers them into the one Command that the class shares.
 * Parse runs that command and throws on errors; From looks the values up by the same option
 * objects. Both ways in read values through SwitchValues, so a new switch or value form has to be
 * handled in both.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Vesk.App;

/// <summary>The game's switches for the command-line parser: their help, their errors and the exit codes that follow.</summary>
public static class AppSwitches
{
    /// <summary>
    /// Nullable so that an absent switch stays null, apart from a given number; a value here also
    /// makes AppOptions.Automated true.
    /// </summary>
    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "quit after N frames",
        HelpName = "N",
        CustomParser = r => Checked(r, "--frames", SwitchValues.PositiveInt, "a positive number"),
    };
    /// <summary>
    /// One value per occurrence: two shots need the switch written twice, and FrameShots then gets
    /// the values together.
    /// </summary>
    private static readonly Option<List<(long, string)>> ScreenshotOption = new("--screenshot")
    {
        Description = "save frame FRAME as a PNG (repeatable)",
        HelpName = "FRAME:PATH",
        AllowMultipleArgumentsPerToken = false,
        CustomParser = FrameShots,
    };
    private static readonly Option<string?> ScriptOption =
        new("--script") { Description = "play taps, typing, keys and waits from FILE", HelpName = "FILE" };
    private static readonly Option<string?> ScreenshotFolderOption = new("--screenshots")
    {
        Description = "folder for the script's screenshot files (default: the current folder)",
        HelpName = "DIR",
    };
    private static readonly Option<string?> ProfileOption =
        new("--profile") { Description = "use DIR as the player's data folder", HelpName = "DIR" };
    private static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "start with this scene instead of the logo (benchmarks, drawing checks)",
        HelpName = "NAME|INDEX|FILE",
    };
    private static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "fixed seed for the game's random choices",
        HelpName = "N",
        CustomParser = r => Checked(r, "--seed", SwitchValues.Seed, "a number"),
    };
    private static readonly Option<DateTime?> ClockOption = new("--clock")
    {
        Description = "start the clock at a fixed local time",
        HelpName = "\"yyyy-MM-dd HH:mm:ss\"",
        CustomParser = r => Checked(r, "--clock", SwitchValues.Clock, "\"yyyy-MM-dd HH:mm:ss\""),
    };
    /// <summary>
    /// The default in the help is only text: without the switch the value is null, and
    /// AppOptions.WindowSize leaves the remembered size in force.
    /// </summary>
    private static readonly Option<(int, int)?> SizeOption = new("--size")
    {
        Description = "window size in pixels (default: the size the window had last time, else 540x960)",
        HelpName = "WxH",
        CustomParser = r => Checked(r, "--size", SwitchValues.WindowSize, "WIDTHxHEIGHT"),
    };
    /// <summary>
    /// From stores this inverted: an absent flag reads as false and gives FrameCap = true.
    /// </summary>
    private static readonly Option<bool> NoFrameCapOption = new("--no-frame-cap") { Description = "draw as fast as possible (benchmarks)" };
    private static readonly Option<bool> TimingsOption = new("--timings") { Description = "print update, draw and present times at exit" };
    private static readonly Option<bool> VerboseOption =
        new("--verbose") { Description = "show every log line on the console (the log file has them all anyway)" };

    /// <summary>The switches, their help and their errors.</summary>
    public static RootCommand Command { get; } = BuildCommand();

    /// <summary>
    /// Runs from the initializer of Command. Static initializers run in textual order, so the
    /// option fields must stay declared above Command, or this would add nulls.
    /// </summary>
    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("ヴェスク (Vesk): a Japanese-language companion game.\n\n" + AppOptions.Keys);
        // A switch missing from this list is unknown to the parser, which then reports it as an
        // error even though its field exists.
        foreach (var o in new Option[] { FramesOption, ScreenshotOption, ScriptOption, ScreenshotFolderOption, ProfileOption, SeedOption, ClockOption,
            SizeOption, NoFrameCapOption, TimingsOption, SceneOption, VerboseOption })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var result = Command.Parse(args);
        // All errors go into one message, joined by "; ", and From is reached only when there are
        // none.
        if (result.Errors.Count > 0) throw new FormatException(string.Join("; ", result.Errors.Select(e => e.Message)));
        return From(result);
    }

    /// <summary>The options of a parse without errors.</summary>
    public static AppOptions From(ParseResult result) => new()
    {
        Frames = result.GetValue(FramesOption),
        Screenshots = result.GetValue(ScreenshotOption) ?? [],
        ScriptFile = result.GetValue(ScriptOption),
        ScreenshotFolder = result.GetValue(ScreenshotFolderOption),
        ProfileFolder = result.GetValue(ProfileOption),
        StartScene = result.GetValue(SceneOption),
        Seed = result.GetValue(SeedOption),
        FixedClock = result.GetValue(ClockOption),
        WindowSize = result.GetValue(SizeOption),
        FrameCap = !result.GetValue(NoFrameCapOption),
        Timings = result.GetValue(TimingsOption),
        Verbose = result.GetValue(VerboseOption),
    };

    /// <summary>The switch's value as <paramref name="read"/> reads it, or its error saying what the switch wants.</summary>
    private static T? Checked<T>(ArgumentResult r, string name, Func<string, T?> read, string wants) where T : struct
    {
        // The last token counts; with no token the reader gets empty text and a refusal quotes ''.
        var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (read(token) is { } value) return value;
        // The null returned below is not taken for an absent switch, because this error makes
        // Parse throw first. If the reader refuses "abc" for --frames, the message is: --frames
        // wants a positive number, got 'abc'.
        r.AddError($"{name} wants {wants}, got '{token}'");
        return null;
    }

    /// <summary>
    /// Reads the values in the order given, and repeated frames are kept as they come.
    /// </summary>
    private static List<(long, string)> FrameShots(ArgumentResult r)
    {
        var shots = new List<(long, string)>();
        foreach (var token in r.Tokens)
        {
            if (SwitchValues.FrameShot(token.Value) is not { } shot)
            {
                r.AddError($"--screenshot wants FRAME:PATH, got '{token.Value}'");
                // Stops at the first bad value, so one error is reported however many follow; the
                // shots read so far go unused, since Parse throws.
                return shots;
            }
            shots.Add(shot);
        }
        return shots;
    }
}
