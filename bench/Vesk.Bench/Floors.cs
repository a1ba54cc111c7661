using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vesk.Bench;

/// <summary>Runs a floor program of this bench in a process of its own and reads its mean frame time.</summary>
public static partial class Floors
{
    /// <summary>The floor's mean frame (update + draw + present, in ms) from its timings line; NaN when it printed none.</summary>
    public static double FrameMilliseconds(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(Floors).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = FrameField().Match(output);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    [GeneratedRegex(@"^timings:.* frame=([0-9.]+)ms", RegexOptions.Multiline)]
    private static partial Regex FrameField();
}
