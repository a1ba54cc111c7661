namespace Vesk.App;

/// <summary>What the command line asks of the game, including the automation switches used by tests and checks by eye.</summary>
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

    /// <summary>
    /// The options when every argument is one of the switches spelled out in full, each value as the
    /// next argument and valid; null for anything else (help, a bad value, other spellings, a switch
    /// given twice), which <see cref="AppSwitches"/> then reads, explains or refuses. The ordinary
    /// starts are read here because loading the command-line parser costs the first frame ~30 ms.
    /// </summary>
    public static AppOptions? ReadPlain(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var shots = new List<(long, string)>();
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name) && name != "--screenshot") return null;
            if (name is "--no-frame-cap" or "--timings" or "--verbose")
            {
                // The parser would read a following "true" or "false" as the flag's value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                options = name switch
                {
                    "--no-frame-cap" => options with { FrameCap = false },
                    "--timings" => options with { Timings = true },
                    _ => options with { Verbose = true },
                };
                continue;
            }
            // A value that looks like a switch or a response file ("@file") is the parser's to judge.
            if (i + 1 == args.Count || args[i + 1] is not [not ('-' or '@'), ..] value) return null;
            i++;
            switch (name)
            {
                case "--frames" when SwitchValues.PositiveInt(value) is { } frames: options = options with { Frames = frames }; break;
                case "--screenshot" when SwitchValues.FrameShot(value) is { } shot: shots.Add(shot); break;
                case "--script": options = options with { ScriptFile = value }; break;
                case "--screenshots": options = options with { ScreenshotFolder = value }; break;
                case "--profile": options = options with { ProfileFolder = value }; break;
                case "--scene": options = options with { StartScene = value }; break;
                case "--seed" when SwitchValues.Seed(value) is { } seed: options = options with { Seed = seed }; break;
                case "--clock" when SwitchValues.Clock(value) is { } clock: options = options with { FixedClock = clock }; break;
                case "--size" when SwitchValues.WindowSize(value) is { } size: options = options with { WindowSize = size }; break;
                default: return null;
            }
        }
        return options with { Screenshots = shots };
    }
}
