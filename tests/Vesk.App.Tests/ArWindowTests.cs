using System.Numerics;
using Vesk.Content.Art;
using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.Vision;

namespace Vesk.App.Tests;

/// <summary>
/// The AR mode in the real executable, opened from the menu's AR dialog: once on the virtual desk and
/// once with a recorded camera clip of the marker as the camera, each time with her standing on the
/// marker in the screenshot, and back to the menu.
/// </summary>
public class ArWindowTests
{
    [SkippableFact]
    public void She_stands_on_the_marker_on_the_virtual_desk_and_in_a_recorded_camera_clip()
    {
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("vesk-ar-window-");
        try
        {
            var profile = FirstRun.Shared.CopyProfile(dir.FullName);
            var script = Path.Combine(BuiltGame.RepoRoot, "tests", "Vesk.App.Tests", "ar.script");
            foreach (var (name, camera) in new[] { ("desk", "virtual"), ("clip", Clip(Path.Combine(dir.FullName, "clip"))) })
            {
                var shots = Directory.CreateDirectory(Path.Combine(dir.FullName, name)).FullName;
                var (code, output) = BuiltGame.Run(TimeSpan.FromMinutes(4), shots, buildContent: false,
                    new Dictionary<string, string> { ["VESK__Ar__Camera"] = camera, ["VESK__Ar__Lens"] = "560,560,320,240,640,480" },
                    "--profile", profile, "--script", script);
                Assert.True(code == 0, output[Math.Max(0, output.Length - 3000)..]);
                Assert.Contains(name == "desk" ? "[AR]: camera on: the virtual desk" : "[AR]: camera on: the file", output);
                AssertStandingOnTheMarker(Path.Combine(shots, "ar-01-marker.png"), name);
                Assert.True(File.Exists(Path.Combine(shots, "ar-02-menu.png")), $"{name}: the motion menu was not reached");
                Assert.DoesNotContain("[ARGame]:", output);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>A camera clip of the marker seen from a viewpoint that sways a little in front of it.</summary>
    private static string Clip(string folder)
    {
        var marker = new MarkerDesign(ArMarkerDesign.Cells(), ArMarkerDesign.SideMetres, ArMarkerDesign.QuietCells);
        var pictures = new MarkerPictures(marker, new CameraLens(560, 560, 320, 240, 640, 480));
        var views = Enumerable.Range(0, 40).Select(i =>
        {
            var a = 0.15f * MathF.Sin(i * 0.16f);
            var position = 0.55f * new Vector3(0.57f * MathF.Sin(a), 0.82f, 0.57f * MathF.Cos(a));
            return ((Vector3?)position, MarkerPictures.LookAt(position, new Vector3(0, 0.05f, 0)));
        }).ToList();
        return pictures.WriteSequence(folder, views);
    }

    /// <summary>
    /// Her navy blazer fills part of the middle of the picture (the camera's picture between the black
    /// bars of the letterbox, or the whole window for the virtual desk), above black cells of the marker.
    /// </summary>
    private static void AssertStandingOnTheMarker(string path, string run)
    {
        Assert.True(File.Exists(path), $"{run}: screenshot missing: {path}");
        var shot = ImageDecoder.DecodeBitmap(path, File.ReadAllBytes(path))!;
        bool Bar(int y)
        {
            var black = 0;
            for (var x = 0; x < shot.Width; x++)
            {
                var i = (y * shot.Width + x) * 4;
                if (shot.Rgba[i] == 0 && shot.Rgba[i + 1] == 0 && shot.Rgba[i + 2] == 0) black++;
            }
            return black > shot.Width * 0.55f;
        }
        var top = 0;
        while (top < shot.Height && Bar(top)) top++;
        var bottom = shot.Height;
        while (bottom > top && Bar(bottom - 1)) bottom--;
        Assert.True(bottom - top > shot.Height / 4, $"{run}: the picture is {bottom - top} rows high");
        int navy = 0, sampled = 0;
        float navyY = 0, navyX = 0;
        var blackBelow = 0;
        for (var y = top; y < bottom; y += 2)
            for (var x = 0; x < shot.Width; x += 2)
            {
                var i = (y * shot.Width + x) * 4;
                var (r, g, b) = (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
                sampled++;
                if (b > r + 30 && b > g + 15 && b < 150 && r < 90) { navy++; navyX += x; navyY += y; }
            }
        Assert.True(navy > sampled / 40, $"{run}: her blazer is not in the picture ({navy} of {sampled} pixels)");
        var (cx, cy) = (navyX / navy / shot.Width, navyY / navy);
        Assert.InRange(cx, 0.25f, 0.75f);
        for (var y = (int)cy; y < top + (bottom - top) * 0.9f; y += 2)
            for (var x = shot.Width / 5; x < shot.Width * 4 / 5; x += 2)
            {
                var i = (y * shot.Width + x) * 4;
                if (shot.Rgba[i] < 40 && shot.Rgba[i + 1] < 40 && shot.Rgba[i + 2] < 45) blackBelow++;
            }
        Assert.True(blackBelow > 200, $"{run}: no marker cells below her ({blackBelow})");
    }
}
