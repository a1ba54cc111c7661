using System.Diagnostics;

namespace Vesk.Tests.Support;

/// <summary>Grey pixels, row by row, 0 black.</summary>
public sealed record GreyPicture(int Width, int Height, byte[] Pixels)
{
    public byte this[int x, int y] => Pixels[y * Width + x];

    /// <summary>Reads a binary greyscale PGM ("P5") file.</summary>
    public static GreyPicture ReadPgm(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var at = 0;
        string Token()
        {
            while (char.IsWhiteSpace((char)bytes[at]) || bytes[at] == '#')
                if (bytes[at] == '#') while (bytes[at] != '\n') at++;
                else at++;
            var start = at;
            while (!char.IsWhiteSpace((char)bytes[at])) at++;
            return System.Text.Encoding.ASCII.GetString(bytes, start, at - start);
        }
        if (Token() != "P5") throw new InvalidDataException($"{path} is not a binary greyscale PGM");
        var (width, height, max) = (int.Parse(Token()), int.Parse(Token()), int.Parse(Token()));
        if (max != 255) throw new InvalidDataException($"{path} has {max} grey levels, 255 expected");
        return new GreyPicture(width, height, bytes[(at + 1)..(at + 1 + width * height)]);
    }

    /// <summary>
    /// The bounding box of the printed marker's black square: the rows that hold a dark run longer
    /// than <paramref name="minimumRun"/> pixels (the square's top and bottom rows of cells are all
    /// black; text never makes such runs), and the longest such run across.
    /// </summary>
    public (int Left, int Top, int Width, int Height)? BlackSquare(int minimumRun)
    {
        int top = -1, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = 0; y < Height; y++)
        {
            var run = 0;
            for (var x = 0; x < Width; x++)
            {
                run = this[x, y] < 128 ? run + 1 : 0;
                if (run < minimumRun) continue;
                if (top < 0) top = y;
                bottom = y;
                left = Math.Min(left, x - run + 1);
                right = Math.Max(right, x);
            }
        }
        return top < 0 ? null : (left, top, right - left + 1, bottom - top + 1);
    }
}

/// <summary>
/// Prints pages through headless Chromium and rasterises the PDF with pdftoppm, as a player's
/// browser and printer would put them on paper.
/// </summary>
public static class HeadlessPrint
{
    /// <summary>Why printing is not possible here, or null when Chromium and pdftoppm are installed.</summary>
    public static string? Unavailable { get; } = Find("chromium") is null ? "chromium is not installed (Debian package chromium)"
        : Find("pdftoppm") is null ? "pdftoppm is not installed (Debian package poppler-utils)" : null;

    /// <summary>Prints <paramref name="url"/> to a PDF beside <paramref name="folder"/>
    /// and returns its pages rasterised at <paramref name="dpi"/>.</summary>
    public static IReadOnlyList<GreyPicture> Print(string url, string folder, int dpi)
    {
        var pdf = Path.Combine(folder, "print.pdf");
        Run("chromium", Browser(folder, $"--no-pdf-header-footer --print-to-pdf={pdf}", url));
        if (!File.Exists(pdf)) throw new InvalidOperationException($"chromium wrote no PDF for {url}");
        var prefix = Path.Combine(folder, "page");
        Run("pdftoppm", ["-r", dpi.ToString(), "-gray", pdf, prefix]);
        return Directory.GetFiles(folder, "page-*.pgm").Order(StringComparer.Ordinal).Select(GreyPicture.ReadPgm).ToList();
    }

    /// <summary>Takes a screenshot of <paramref name="url"/> in a window of the given size (a PNG file).</summary>
    public static string Screenshot(string url, string folder, int width, int height)
    {
        var png = Path.Combine(folder, "screen.png");
        Run("chromium", Browser(folder, $"--hide-scrollbars --window-size={width},{height} --screenshot={png}", url));
        return png;
    }

    private static string[] Browser(string folder, string action, string url)
    {
        var arguments = new List<string> { "--headless", "--disable-gpu", "--no-first-run", $"--user-data-dir={Path.Combine(folder, "profile")}" };
        // Chromium's sandbox refuses to run as root
        if (Environment.IsPrivilegedProcess) arguments.Add("--no-sandbox");
        arguments.AddRange(action.Split(' '));
        arguments.Add(url);
        return arguments.ToArray();
    }

    private static void Run(string tool, string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} did not finish within a minute");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {error.Result}");
    }

    private static string? Find(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);
}
