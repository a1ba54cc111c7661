using System.Text.Json;

namespace Vesk.Platform.Services;

/// <summary>The window's size and position when not full screen, and whether it was full screen.</summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The placement saved at <paramref name="path"/>; null when there is none or it cannot be read (logged).</summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllBytes(path), Json);
            if (p is null || p.Width <= 0 || p.Height <= 0) throw new JsonException("no usable size");
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"[Window]: the saved window placement {path} cannot be read ({e.Message}); the window opens at its default size");
            return null;
        }
    }

    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Window]: the window placement cannot be saved to {path}: {e.Message}");
        }
    }
}
