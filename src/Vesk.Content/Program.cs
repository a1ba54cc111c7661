/*
 * Parses the command line and runs the chosen outputs of the content build. All arguments are read
 * before any work starts, so a bad one ends the run with nothing written. The outputs then run in
 * a fixed order, built-in resources, preview, full build, whatever order the options had, and all
 * use the same seed. The first failure skips the outputs that remain.
 */
using System.Globalization;

namespace Vesk.Content;

internal static class Program
{
    private const string Usage = """
        usage: Vesk.Content [--out DIR] [--seed N] [--platform NAME]... [--builtin DIR] [--preview DIR]
          --out DIR        build every pack and catalog.bytes into DIR/<platform>/ (DIR must be empty or an earlier build)
          --seed N         seed of the build (default 1); the same seed gives the same bytes
          --platform NAME  platform folder the client requests, repeatable (default Android)
          --builtin DIR    write the game's built-in resources (Title/...) into DIR
          --preview DIR    write a few sample pictures as plain PNG files and the AR models as .glb into DIR for review
        """;

    /// <summary>
    /// Exit codes: 0 for success or help, 1 when the work fails, 2 when the command line is wrong
    /// or asks for no output.
    /// </summary>
    private static int Main(string[] args)
    {
        string? outDir = null, builtinDir = null, previewDir = null;
        var seed = 1;
        var platforms = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then goes past it. Whatever follows
            // the option is taken, even if it starts with dashes. When nothing follows, i stays
            // put and the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Value(); break;
                    case "--builtin": builtinDir = Value(); break;
                    case "--preview": previewDir = Value(); break;
                    // Repeats add up here, while for the other options the last value given wins.
                    case "--platform": platforms.Add(Value()); break;
                    case "--seed":
                        var text = Value();
                        // Text that isn't a number and numbers outside the int range both end up
                        // here and give exit code 2.
                        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                            throw new ArgumentException($"--seed expects an integer, got '{text}'");
                        break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown argument '{args[i]}'");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"[Content] {e.Message}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (outDir is null && builtinDir is null && previewDir is null)
        {
            Console.Error.WriteLine("[Content] nothing to do: give --out, --builtin or --preview");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var progress = new Progress<string>(Console.WriteLine);
        try
        {
            if (builtinDir is not null) BuiltinResources.Write(builtinDir, seed, new SyncProgress());
            if (previewDir is not null) Preview.Write(previewDir, seed);
            if (outDir is not null)
            {
                // The platform list may be empty at this point; it is handed on as it is.
                var report = new ContentBuilder(platforms).Build(outDir, seed, new SyncProgress());
                Console.WriteLine(
                    $"catalog {report.CatalogVersion}: {report.Packs.Count} packs, {report.TotalBytes} bytes, {report.Elapsed.TotalSeconds:F1} s");
            }
            return 0;
        }
        catch (IOException e)
        {
            // Messages from OutputFolder already start with the tag, so it is added only to those
            // from the system. An IOException is reported by its message alone, without a stack
            // trace.
            Console.Error.WriteLine(e.Message.StartsWith("[Content]", StringComparison.Ordinal) ? e.Message : $"[Content] {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // InvalidDataException from the table checks is not an IOException, so a broken table
            // lands here with its full stack trace, as does an ArgumentException thrown during the
            // build.
            Console.Error.WriteLine($"[Content] build failed: {e}");
            return 1;
        }
    }

    /// <summary>Writes progress lines at once, from whichever thread reports them.</summary>
    private sealed class SyncProgress : IProgress<string>
    {
        public void Report(string value)
        {
            // Threads that share this instance write one at a time, and Report returns only once
            // its line is out.
            lock (this) Console.WriteLine(value);
        }
    }
}
