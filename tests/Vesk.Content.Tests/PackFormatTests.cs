/*
 * Tests the building blocks of the content build without running one: bit inversion and ZIP
 * writing of packs, the catalogue text, the note ranges of the tunes and the kana readings of
 * spoken lines. A pack's entries become a ZIP whose bytes are inverted, and the catalogue then
 * lists the pack as a comma-separated line. The pack tests use small literal data, while the music
 * test and the last voice test go through all the loaded tunes and lines.
 */
using System.IO.Compression;
using Vesk.Content.Packs;

namespace Vesk.Content.Tests;

public sealed class PackFormatTests
{
    [Fact]
    public void Inversion_flips_every_bit_and_restores_on_second_pass()
    {
        // Eleven bytes are not a multiple of four or eight, so an implementation that flips whole
        // words must handle the remainder too.
        var bytes = new byte[] { 0x00, 0xFF, 0x5A, 1, 2, 3, 4, 5, 6, 7, 8 };
        var copy = (byte[])bytes.Clone();
        PackArchive.Invert(copy);
        Assert.Equal(new byte[] { 0xFF, 0x00, 0xA5 }, copy[..3]);
        // Flipping all bits of a byte equals 255 minus its value: 0x5A is 90, and 165 is 0xA5.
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
        // The order is that of the input, not alphabetical, and the asset kind decides the
        // extension.
        Assert.Equal(new[] { "b_sprite.png", "a_table.tsv", "c_anim.anim.json" }, zip.Entries.Select(e => e.FullName));
        using var reader = new StreamReader(zip.GetEntry("a_table.tsv")!.Open());
        Assert.Equal("x\ty\n", reader.ReadToEnd());
        // Writing twice must give identical bytes, so nothing such as the current time may enter
        // the archive. Pack versions and repeatable builds rest on this.
        Assert.Equal(bytes, PackArchive.Write(entries));

        Assert.Throws<InvalidOperationException>(() => PackArchive.Write(new[] { entries[0], entries[0] }));
    }

    /// <summary>
    /// Commas and line breaks would split a catalogue line wrongly, while slashes and ".." would
    /// alter the path, because name and version become folder names.
    /// </summary>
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
    public void Catalogue_text_is_version_line_then_four_fields_per_pack_and_the_digest_when_known()
    {
        // The second pack has no digest, so its line ends after the size with no trailing comma,
        // and the text ends without a newline.
        var text = Catalog.Text("1.7.abcd", new[] { new PackInfo("md", "system", "00ff", 1024, "ab12"), new PackInfo("gc1", "gacha", "12ab", 5) });
        Assert.Equal("1.7.abcd\nmd,system,00ff,1024,ab12\ngc1,gacha,12ab,5", text);
    }
}

public sealed class MusicTests
{
    [Fact]
    public void Every_tune_keeps_bass_chords_and_melody_in_their_registers()
    {
        foreach (var tune in Vesk.Content.Sound.Music.LoadTunes())
        {
            foreach (var chord in tune.Chords)
            {
                // The bass range ends at 52, below the other two, which start at 55 and 64; those
                // may overlap from 64 to 84.
                Assert.InRange(Vesk.Content.Sound.Music.MidiNote(tune, chord, 2), 28, 52);
                Assert.InRange(Vesk.Content.Sound.Music.MidiNote(tune, chord + 4, 4), 55, 84);
                Assert.InRange(Vesk.Content.Sound.Music.MidiNote(tune, chord + 8, 5), 64, 100);
            }
        }
    }
}

public sealed class VoiceTests
{
    /// <summary>
    /// Kana, punctuation and the full-width digit pass through unchanged; only the kanji are
    /// replaced, so 連敗達成 becomes れんぱいたっせい after the ５.
    /// </summary>
    [Theory]
    [InlineData("今日の占いみた？", "きょうのうらないみた？")]
    [InlineData("５連敗達成、おめでとう。", "５れんぱいたっせい、おめでとう。")]
    [InlineData("私、グー出すね。", "わたし、グーだすね。")]
    public void Kanji_words_are_read_as_kana_longest_first(string text, string kana) =>
        Assert.Equal(kana, Vesk.Content.Sound.Readings.ToKana(text));

    [Fact]
    public void Every_kanji_her_lines_use_has_a_reading()
    {
        foreach (var line in Vesk.Content.Items.LineTable.Load().All)
        {
            var kana = Vesk.Content.Sound.Readings.ToKana(line.Text);
            // A character still inside the U+4E00 to U+9FFF ideograph block after conversion has
            // no reading.
            Assert.DoesNotContain(kana, c => c >= '\u4e00' && c <= '\u9fff');
        }
    }
}
