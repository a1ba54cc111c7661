/*
 * Saves a window placement as JSON, loads it back, and feeds the loader damaged files, which must
 * give null and one log message each.
 */
using Vesk.Platform.Services;

[Collection(LogCapture.Collection)]
public class WindowPlacementTests
{
    [Fact]
    public void A_placement_survives_saving_and_loading_and_a_damaged_file_is_reported_and_ignored()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("window.json");
        // A file that does not exist also gives null, but must not be logged, or the count of six
        // at the end would be off.
        Assert.Null(WindowPlacement.Load(path));

        var placement = new WindowPlacement(720, 1280, -15, 40, true);
        placement.Save(path);
        Assert.Equal(placement, WindowPlacement.Load(path));
        // As the files already saved on players' machines read.
        File.WriteAllText(path, "{\n  \"Width\": 600,\n  \"Height\": 1000,\n  \"X\": null,\n  \"Y\": 5,\n  \"FullScreen\": false\n}");
        Assert.Equal(new WindowPlacement(600, 1000, null, 5, false), WindowPlacement.Load(path));

        // Covered are a zero width, two wrong value types, a wrong root, text that is no JSON and
        // an empty file.
        foreach (var damaged in new[] { "{\"Width\": 0, \"Height\": 900}", "{\"Width\": \"wide\", \"Height\": 900}",
            "{\"Width\": 600, \"Height\": 900, \"FullScreen\": 1}", "[600, 900]", "not json", "" })
        {
            File.WriteAllText(path, damaged);
            Assert.Null(WindowPlacement.Load(path));
        }
        Assert.Equal(6, log.Messages.Count(m => m.StartsWith("[Window]: the saved window placement", StringComparison.Ordinal)));
    }
}
