using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Vesk.App;

/// <summary>The command line of the game, including the automation switches used by tests and checks by eye.</summary>
public sealed record AppOptions
{
    public int? Frames { get; init; }
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];
    public string? ScriptFile { get; init; }

    /// <summary>Where a script's <c>screenshot FILE</c> lines write relative files (null: the current folder).</summary>
    public string? ScreenshotFolder { get; init; }
    public string? ProfileFolder { get; init; }
    public int? Seed { get; init; }
    public DateTime? FixedClock { get; init; }
    public bool FrameCap { get; init; } = true;
    public bool Timings { get; init; }
    public bool Verbose { get; init; }

    /// <summary>The scene to start with instead of the logo: a name of the build list, a build index, or a scene file.</summary>
    public string? StartScene { get; init; }

    /// <summary>The window size the command line asks for; null keeps the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Automation runs one game step per drawn frame so that frame numbers are exact.</summary>
    public bool Automated => Frames is not null || Screenshots.Count > 0 || ScriptFile is not null || !FrameCap;

    public const string Keys = """
        Keys:
          Esc                 close the front dialog, or go back one screen
          Enter               press the dialog's default button (はい / OK), or the focused button
          Tab, Shift+Tab      move the focus between the buttons; the arrow keys too
          Space               press the focused button
          F11, Alt+Enter      full screen on / off
          In the name field:  Home, End, Delete, Backspace, Left, Right, Ctrl+A, Ctrl+C, Ctrl+V, Ctrl+X
        """;

    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "quit after N frames", HelpName = "N", CustomParser = r => PositiveInt(r, "--frames"),
    };
    private static readonly Option<List<(long, string)>> ScreenshotOption = new("--screenshot")
    {
        Description = "save frame FRAME as a PNG (repeatable)", HelpName = "FRAME:PATH",
        AllowMultipleArgumentsPerToken = false, CustomParser = FrameShots,
    };
    private static readonly Option<string?> ScriptOption = new("--script") { Description = "play taps, typing, keys and waits from FILE", HelpName = "FILE" };
    private static readonly Option<string?> ScreenshotFolderOption = new("--screenshots")
    {
        Description = "folder for the script's screenshot files (default: the current folder)", HelpName = "DIR",
    };
    private static readonly Option<string?> ProfileOption = new("--profile") { Description = "use DIR as the player's data folder", HelpName = "DIR" };
    private static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "start with this scene instead of the logo (benchmarks, drawing checks)", HelpName = "NAME|INDEX|FILE",
    };
    private static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "fixed seed for the game's random choices", HelpName = "N",
        CustomParser = r => int.TryParse(Token(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : Fail<int?>(r, $"--seed wants a number, got '{Token(r)}'"),
    };
    private static readonly Option<DateTime?> ClockOption = new("--clock")
    {
        Description = "start the clock at a fixed local time", HelpName = "\"yyyy-MM-dd HH:mm:ss\"",
        CustomParser = r => DateTime.TryParseExact(Token(r), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : Fail<DateTime?>(r, $"--clock wants \"yyyy-MM-dd HH:mm:ss\", got '{Token(r)}'"),
    };
    private static readonly Option<(int, int)?> SizeOption = new("--size")
    {
        Description = "window size in pixels (default: the size the window had last time, else 540x960)", HelpName = "WxH",
        CustomParser = WindowSizeOf,
    };
    private static readonly Option<bool> NoFrameCapOption = new("--no-frame-cap") { Description = "draw as fast as possible (benchmarks)" };
    private static readonly Option<bool> TimingsOption = new("--timings") { Description = "print update, draw and present times at exit" };
    private static readonly Option<bool> VerboseOption = new("--verbose") { Description = "show every log line on the console (the log file has them all anyway)" };

    /// <summary>The switches, their help and their errors.</summary>
    public static RootCommand Command { get; } = BuildCommand();

    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("ヴェスク (Vesk): a Japanese-language companion game.\n\n" + Keys);
        foreach (var o in new Option[] { FramesOption, ScreenshotOption, ScriptOption, ScreenshotFolderOption, ProfileOption, SeedOption, ClockOption, SizeOption, NoFrameCapOption, TimingsOption, SceneOption, VerboseOption })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var result = Command.Parse(args);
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

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    private static T? Fail<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default;
    }

    private static int? PositiveInt(ArgumentResult r, string name) =>
        int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : Fail<int?>(r, $"{name} wants a positive number, got '{Token(r)}'");

    private static List<(long, string)> FrameShots(ArgumentResult r)
    {
        var shots = new List<(long, string)>();
        foreach (var token in r.Tokens)
        {
            var v = token.Value;
            var colon = v.IndexOf(':');
            if (colon <= 0 || colon == v.Length - 1 || !long.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                r.AddError($"--screenshot wants FRAME:PATH, got '{v}'");
                return shots;
            }
            shots.Add((frame, v[(colon + 1)..]));
        }
        return shots;
    }

    private static (int, int)? WindowSizeOf(ArgumentResult r)
    {
        var v = Token(r).Split('x');
        if (v.Length == 2
            && int.TryParse(v[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0
            && int.TryParse(v[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
            return (w, h);
        return Fail<(int, int)?>(r, $"--size wants WIDTHxHEIGHT, got '{Token(r)}'");
    }
}
