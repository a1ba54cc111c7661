using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vesk.Bench;

/// <summary>A floor's means per frame, in ms: the frame (update + draw + present) and the frame
/// thread's CPU before the swap; NaN where not printed.</summary>
public readonly record struct FloorReading(double FrameMs, double CpuMs)
{
    /// <summary>The mean of two readings (the floor runs before and after the measured program).</summary>
    public FloorReading With(FloorReading other) => new((FrameMs + other.FrameMs) / 2, (CpuMs + other.CpuMs) / 2);
}

/// <summary>Runs a floor program of this bench in a process of its own and reads its means.</summary>
public static partial class Floors
{
    /// <summary>The floor's mean frame and frame-thread CPU from its timings line.</summary>
    public static FloorReading Read(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(Floors).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new FloorReading(Field(FrameField(), output), Field(CpuField(), output));
    }

    private static double Field(Regex field, string output)
    {
        var match = field.Match(output);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    [GeneratedRegex(@"^timings:.* frame=([0-9.]+)ms", RegexOptions.Multiline)]
    private static partial Regex FrameField();

    [GeneratedRegex(@"^timings:.* frame-thread-cpu=([0-9.]+)ms", RegexOptions.Multiline)]
    private static partial Regex CpuField();
}
