/*
 * Writes the built-in resources to a new temporary folder and checks that each path listed in
 * builtin_paths.tsv exists and starts with the signature its extension calls for, PNG or RIFF. It
 * then checks the shape and size of the application icon.
 */
namespace Vesk.Content.Tests;

public sealed class BuiltinResourcesTests
{
    [Fact]
    public void Every_built_in_path_the_screens_load_is_written_as_a_readable_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-builtin-" + Guid.NewGuid().ToString("N"));
        try
        {
            BuiltinResources.Write(dir, 1, null);
            var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Data", "builtin_paths.tsv"))
                .Where(l => l.Length > 0 && !l.StartsWith('#')).Skip(1);
            foreach (var path in expected)
            {
                var file = Path.Combine(dir, path);
                Assert.True(File.Exists(file), $"{path} missing");
                // A file shorter than four bytes makes the range throw, so an empty file fails
                // here too.
                var head = File.ReadAllBytes(file)[..4];
                Assert.Equal(path.EndsWith(".png") ? new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' } : "RIFF"u8.ToArray(), head);
            }
            // The window's and the desktop entry's icon: square, of a size desktops take.
            var icon = File.ReadAllBytes(Path.Combine(dir, "Title/UI_sprite/app_icon.png"));
            // A PNG stores its width at byte 16 and its height at byte 20, both big-endian.
            var (width, height) = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)),
                System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20)));
            Assert.True(width == height && width is >= 64 and <= 512, $"the icon is {width} × {height}");
        }
        finally
        {
            // Runs after a failed assertion as well; the check covers a Write that threw before
            // creating the folder.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
