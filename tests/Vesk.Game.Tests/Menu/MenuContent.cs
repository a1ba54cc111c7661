using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vesk.Server.Content;

namespace Vesk.Game.Tests.Menu;

/// <summary>One file of a test pack: its asset name with extension ("bgm_001.wav") and its bytes.</summary>
public sealed record TestPackFile(string FileName, byte[] Bytes);

/// <summary>One pack of the menu's test content.</summary>
public sealed record TestPack(string Name, string Group, IReadOnlyList<TestPackFile> Files);

/// <summary>
/// Packs a page's tests need beyond the menu's own. Implement it in your own file; every
/// implementation in this assembly is found and its packs are added to the content.
/// </summary>
public interface IMenuTestPacks
{
    IEnumerable<TestPack> Packs();
}

/// <summary>
/// The menu's packs with small stand-ins: the two tunes, the home pictures and her seventeen voice
/// lines (short silent clips), one picture per gacha pack, and whatever the pages add.
/// </summary>
public sealed class MenuContent : IContentBuilder
{
    /// <summary>A 1×1 opaque PNG.</summary>
    public static readonly byte[] Png =
        Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>Her mouth while she talks, as the content build writes it: closed, half, open, half, looping.</summary>
    public const string MouthAnimation = """
        {"name":"home_amelo_talk","width":640,"height":1000,"layers":[{"name":"Base Layer","states":[{"name":"Talk","loop":true,
        "frames":[{"sprite":"home_amelo_0","seconds":0.1},{"sprite":"home_amelo_1","seconds":0.1},{"sprite":"home_amelo_2","seconds":0.1},{"sprite":"home_amelo_1","seconds":0.1}]}]}]}
        """;

    public int ContentVersion => 1;

    /// <summary>Every pack of the content, the pages' included.</summary>
    public static IReadOnlyList<TestPack> AllPacks()
    {
        var packs = MenuPacks().ToList();
        foreach (var type in typeof(MenuContent).Assembly.GetTypes()
            .Where(t => typeof(IMenuTestPacks).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false }))
            packs.AddRange(((IMenuTestPacks)Activator.CreateInstance(type)!).Packs());
        return packs;
    }

    /// <summary>The packs the menu itself loads, and the master tables.</summary>
    public static IReadOnlyList<TestPack> MenuPacks()
    {
        var packs = new List<TestPack>
        {
            new("md", "system", [new("readme.txt", "test"u8.ToArray())]),
            new("common", "system", [new("bgm_001.wav", Sound.SoundTestGame.Wav(2)), new("bgm_002.wav", Sound.SoundTestGame.Wav(2)),
                new("bgm_004.wav", Sound.SoundTestGame.Wav(2))]),
            new("home", "system", HomeFiles()),
        };
        for (var k = 1; k <= 12; k++) packs.Add(new("gc" + k, "gacha", [new($"gc{k}_thumb.png", Png)]));
        return packs;
    }

    private static List<TestPackFile> HomeFiles()
    {
        var files = new List<TestPackFile> { new("home_bg.png", Png), new("home_amelo_0.png", Png), new("home_amelo_1.png", Png),
            new("home_amelo_2.png", Png) };
        for (var k = 1; k <= 17; k++) files.Add(new($"home_s{k:000}.wav", Sound.SoundTestGame.Wav(0.5)));
        files.Add(new("home_amelo_talk.anim.json", Encoding.UTF8.GetBytes(MouthAnimation)));
        return files;
    }

    public void Build(string outDir, IProgress<string> progress, CancellationToken ct) => Write(outDir, AllPacks());

    /// <summary>Writes the packs, byte-inverted, and their catalogue.</summary>
    public static void Write(string outDir, IEnumerable<TestPack> packs)
    {
        var catalog = new StringBuilder("menu.1\n");
        foreach (var pack in packs)
        {
            var bytes = Inverted(Zip(pack.Files));
            var version = Convert.ToHexString(SHA256.HashData(bytes), 0, 8).ToLowerInvariant();
            var dir = Path.Combine(outDir, pack.Name, version);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, pack.Name), bytes);
            catalog.Append(pack.Name).Append(',').Append(pack.Group).Append(',').Append(version).Append(',').Append(bytes.Length).Append('\n');
        }
        File.WriteAllText(Path.Combine(outDir, "catalog.bytes"), catalog.ToString());
    }

    private static byte[] Zip(IEnumerable<TestPackFile> files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var file in files)
            {
                using var entry = zip.CreateEntry(file.FileName, CompressionLevel.NoCompression).Open();
                entry.Write(file.Bytes);
            }
        return buffer.ToArray();
    }

    private static byte[] Inverted(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
        return bytes;
    }
}
