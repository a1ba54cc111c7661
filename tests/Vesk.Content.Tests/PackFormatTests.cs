using System.IO.Compression;
using Vesk.Content.Packs;

namespace Vesk.Content.Tests;

public sealed class PackFormatTests
{
    [Fact]
    public void Inversion_flips_every_bit_and_restores_on_second_pass()
    {
        var bytes = new byte[] { 0x00, 0xFF, 0x5A, 1, 2, 3, 4, 5, 6, 7, 8 };
        var copy = (byte[])bytes.Clone();
        PackArchive.Invert(copy);
        Assert.Equal(new byte[] { 0xFF, 0x00, 0xA5 }, copy[..3]);
        Assert.All(Enumerable.Range(0, bytes.Length), i => Assert.Equal((byte)(255 - bytes[i]), copy[i]));
        PackArchive.Invert(copy);
        Assert.Equal(bytes, copy);
    }

    [Fact]
    public void Archive_keeps_entry_order_and_content_and_rejects_duplicates()
    {
        var entries = new[]
        {
            new PackEntry("b_sprite", AssetKind.Sprite, new byte[] { 1, 2, 3 }),
            new PackEntry("a_table", AssetKind.Table, "x\ty\n"u8.ToArray()),
            new PackEntry("c_anim", AssetKind.Animation, "{}"u8.ToArray()),
        };
        var bytes = PackArchive.Write(entries);
        using var zip = new ZipArchive(new MemoryStream(bytes));
        Assert.Equal(new[] { "b_sprite.png", "a_table.tsv", "c_anim.anim.json" }, zip.Entries.Select(e => e.FullName));
        using var reader = new StreamReader(zip.GetEntry("a_table.tsv")!.Open());
        Assert.Equal("x\ty\n", reader.ReadToEnd());
        Assert.Equal(bytes, PackArchive.Write(entries));

        Assert.Throws<InvalidOperationException>(() => PackArchive.Write(new[] { entries[0], entries[0] }));
    }

    [Theory]
    [InlineData("bad,name", "system", "v1")]
    [InlineData("../escape", "system", "v1")]
    [InlineData("..", "system", "v1")]
    [InlineData("pack", "", "v1")]
    [InlineData("pack", "system", "v/1")]
    [InlineData("pack", "sys\ntem", "v1")]
    public void Catalogue_refuses_fields_that_would_break_the_format_or_leave_the_folder(string name, string group, string version) =>
        Assert.Throws<ArgumentException>(() => Catalog.Text("1", new[] { new PackInfo(name, group, version, 1) }));

    [Fact]
    public void Catalogue_text_is_version_line_then_four_fields_per_pack()
    {
        var text = Catalog.Text("1.7.abcd", new[] { new PackInfo("md", "system", "00ff", 1024), new PackInfo("gc1", "gacha", "12ab", 5) });
        Assert.Equal("1.7.abcd\nmd,system,00ff,1024\ngc1,gacha,12ab,5\n", text);
    }
}
