using System.Globalization;

namespace Vesk.App;

/// <summary>The command line of the game, including the automation switches used by tests and checks by eye.</summary>
public sealed record AppOptions
{
    public int? Frames { get; init; }
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];
    public string? ScriptFile { get; init; }
    public string? ProfileFolder { get; init; }
    public int? Seed { get; init; }
    public DateTime? FixedClock { get; init; }
    public bool FrameCap { get; init; } = true;
    public bool Timings { get; init; }
    public bool Help { get; init; }

    /// <summary>The scene to start with instead of the logo: a name of the build list, a build index, or a scene file.</summary>
    public string? StartScene { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Automation runs one game step per drawn frame so that frame numbers are exact.</summary>
    public bool Automated => Frames is not null || Screenshots.Count > 0 || ScriptFile is not null || !FrameCap;

    public static string Usage => """
        vesk [options]
          --frames N                quit after N frames
          --screenshot FRAME:PATH   save frame FRAME as a PNG (repeatable)
          --script FILE             play taps, typing and waits from FILE
          --profile DIR             use DIR as the player's data folder
          --seed N                  fixed seed for the game's random choices
          --clock "yyyy-MM-dd HH:mm:ss"   start the clock at a fixed local time
          --size WxH                window size in pixels (default 540x960)
          --no-frame-cap            draw as fast as possible (benchmarks)
          --timings                 print update, draw and present times at exit
          --scene NAME|INDEX|FILE   start with this scene instead of the logo (benchmarks, drawing checks)
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        var shots = new List<(long, string)>();
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames":
                    o = o with { Frames = PositiveInt(Value(), "--frames") };
                    break;
                case "--screenshot":
                {
                    var v = Value();
                    var colon = v.IndexOf(':');
                    if (colon <= 0 || colon == v.Length - 1 || !long.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                        throw new FormatException($"--screenshot wants FRAME:PATH, got '{v}'");
                    shots.Add((frame, v[(colon + 1)..]));
                    break;
                }
                case "--script": o = o with { ScriptFile = Value() }; break;
                case "--profile": o = o with { ProfileFolder = Value() }; break;
                case "--scene": o = o with { StartScene = Value() }; break;
                case "--seed": o = o with { Seed = int.TryParse(Value(), out var s) ? s : throw new FormatException("--seed wants a number") }; break;
                case "--clock":
                {
                    var v = Value();
                    if (!DateTime.TryParseExact(v, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
                        throw new FormatException($"--clock wants \"yyyy-MM-dd HH:mm:ss\", got '{v}'");
                    o = o with { FixedClock = t };
                    break;
                }
                case "--size":
                {
                    var v = Value().Split('x');
                    if (v.Length != 2) throw new FormatException("--size wants WIDTHxHEIGHT");
                    o = o with { WindowWidth = PositiveInt(v[0], "--size"), WindowHeight = PositiveInt(v[1], "--size") };
                    break;
                }
                case "--no-frame-cap": o = o with { FrameCap = false }; break;
                case "--timings": o = o with { Timings = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new FormatException($"unknown option '{args[i]}'");
            }
        }
        return o with { Screenshots = shots };
    }

    private static int PositiveInt(string v, string name) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{name} wants a positive number, got '{v}'");
}
