using System.Text.Json;

namespace Vesk.Platform.Services;

/// <summary>The window's size and position when not full screen, and whether it was full screen.</summary>
/// <remarks>
/// Read and written field by field: the placement is read before the window opens, where the first
/// use of the JSON serializer (reflection or generated) costs the first frame 40–80 ms.
/// </remarks>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    /// <summary>The placement saved at <paramref name="path"/>; null when there is none or it cannot be read (logged).</summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = file.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var p = new WindowPlacement(Number(root, nameof(Width)) ?? 0, Number(root, nameof(Height)) ?? 0,
                Number(root, nameof(X)), Number(root, nameof(Y)),
                Flag(root, nameof(FullScreen)));
            if (p.Width <= 0 || p.Height <= 0) throw new JsonException("no usable size");
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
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
            using var bytes = new MemoryStream();
            using (var json = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber(nameof(Width), Width);
                json.WriteNumber(nameof(Height), Height);
                WriteNumber(json, nameof(X), X);
                WriteNumber(json, nameof(Y), Y);
                json.WriteBoolean(nameof(FullScreen), FullScreen);
                json.WriteEndObject();
            }
            AtomicFile.Write(path, bytes.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Window]: the window placement cannot be saved to {path}: {e.Message}");
        }
    }

    /// <summary>A whole number in range, or null when the field is missing or null; anything else is a damaged file.</summary>
    private static int? Number(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new JsonException($"{name} is not a whole number");
    }

    private static bool Flag(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var v) ? false
        : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean()
        : throw new JsonException($"{name} is not true or false");

    private static void WriteNumber(Utf8JsonWriter json, string name, int? value)
    {
        if (value is { } n) json.WriteNumber(name, n);
        else json.WriteNull(name);
    }
}
