/*
 * Tests the renderer by its pixels. The first theory row to reach Screenshot starts the game on
 * the scene below; the other rows reuse the decoded picture. Each row maps one canvas point to a
 * window pixel and compares the mean colour around it with the expected one. Scene and Expected
 * belong together: moving or resizing an element means working out its points again.
 */
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Raylib;

namespace Vesk.App.Tests;

/// <summary>
/// The renderer in a real window (skipped without a display): a scene file made here, started with
/// --scene, one screenshot, and the colours expected at chosen canvas points of a masked, a
/// rotated and a nine-sliced element.
/// </summary>
public class DrawingTests
{
    /// <summary>
    /// Positions and sizes are in canvas units from the centre, with y upwards. The black back
    /// fills the canvas, so black at a point means that nothing else was drawn there.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Canvas
            components: [Canvas]
            children:
              - name: Back
                rect: stretch
                components:
                  - Image: { color: "#000000" }
              # A mask with a bar wider than itself; the bar shows only inside it.
              - name: Mask
                rect: { anchor: center, size: [200, 200], pos: [-160, 300] }
                components:
                  - Image: { color: "#404040" }
                  - RectMask
                children:
                  - name: Bar
                    rect: { anchor: center, size: [600, 60], pos: [0, 0] }
                    components:
                      - Image: { color: "#00FF00" }
              # Drawn after the mask, outside it: the clip must be gone.
              - name: After
                rect: { anchor: center, size: [600, 40], pos: [0, 140] }
                components:
                  - Image: { color: "#0000FF" }
              - name: Rotated
                rect: { anchor: center, size: [200, 200], pos: [160, 300] }
                rotation: [0, 0, 45]
                components:
                  - Image: { color: "#FF0000" }
              # 600 × 300 units from a 160-unit picture with 40-unit borders: the edges keep their width.
              - name: Sliced
                rect: { anchor: center, size: [600, 300], pos: [0, -250] }
                components:
                  - Image: { sprite: Title/UI_sprite/dialog_window, type: Sliced }
        """;

    private static readonly Vector2 Centre = SceneObject.CanvasSize / 2;

    /// <summary>
    /// The points follow from the scene. The bar runs from x -460 to 140 and the mask from -260 to
    /// -60, so -300 and -20 lie on the bar but outside the mask. The square's corner turns to x 160
    /// + 141 = 301, which puts 280 inside; (245, 385) lies in the unrotated square only. The points
    /// -294 and -106 are 6 units inside the left and top edges of the sliced picture, where plain
    /// stretching would widen the border 3.75 times across and 1.875 times down.
    /// </summary>
    public static TheoryData<string, float, float, int, int, int> Expected => new()
    {
        // name of the check, canvas point (x, y up) relative to the canvas centre, expected colour
        { "mask: the bar inside the mask", -160, 300, 0, 255, 0 },
        { "mask: the mask's own picture beside the bar", -160, 370, 64, 64, 64 },
        { "mask: the bar is cut off left of the mask", -300, 300, 0, 0, 0 },
        { "mask: the bar is cut off right of the mask", -20, 300, 0, 0, 0 },
        { "mask: an element after the mask is not clipped", 250, 140, 0, 0, 255 },
        { "rotation: a corner turned onto the x axis", 280, 300, 255, 0, 0 },
        { "rotation: the unrotated corner is empty", 245, 385, 0, 0, 0 },
        { "slicing: the left border line keeps its width", -294, -250, 255, 126, 166 },
        { "slicing: paper inside the border line", -270, -250, 255, 249, 243 },
        { "slicing: the top border line keeps its width", 0, -106, 255, 126, 166 },
        { "slicing: the centre stretches", 0, -250, 255, 248, 240 },
    };

    /// <summary>
    /// Lazy runs the game once for all rows. It also keeps an exception, so a failed run fails
    /// every row without starting the game again.
    /// </summary>
    private static readonly Lazy<Sprite?> Screenshot = new(TakeScreenshot);

    [SkippableTheory]
    [MemberData(nameof(Expected))]
    public void Elements_are_drawn_where_and_how_the_scene_says(string check, float x, float y, int r, int g, int b)
    {
        // Comes before Screenshot.Value, so no game is started when there is no display.
        Skip.IfNot(BuiltGame.HasDisplay, "no DISPLAY: window tests need an X server (run under Xvfb)");
        var shot = Screenshot.Value;
        Assert.True(shot is not null, "the screenshot was not taken");
        // Fit works from the size of the screenshot, so the points hold for other window sizes
        // too.
        var at = CanvasView.Fit(shot.Width, shot.Height).ToScreen(Centre + new Vector2(x, y));
        var (mr, mg, mb) = Mean(shot, (int)at.X, (int)at.Y);
        // Each channel may differ by up to 24, which leaves room for smoothing and rounding but
        // still separates the expected colours from the black back.
        Assert.True(Math.Abs(mr - r) <= 24 && Math.Abs(mg - g) <= 24 && Math.Abs(mb - b) <= 24,
            $"{check}: expected ({r}, {g}, {b}) at window pixel ({at.X:F0}, {at.Y:F0}), found ({mr:F0}, {mg:F0}, {mb:F0})");
    }

    private static Sprite? TakeScreenshot()
    {
        var dir = Directory.CreateTempSubdirectory("vesk-drawing-");
        try
        {
            var scene = Path.Combine(dir.FullName, "DrawingScene.yaml");
            File.WriteAllText(scene, Scene);
            var shot = Path.Combine(dir.FullName, "drawing.png");
            // The picture is taken at frame 2 of 3, and the profile lies in the temporary folder,
            // so the run leaves the player's own data alone.
            var (code, output) = BuiltGame.Run(TimeSpan.FromSeconds(60),
                "--scene", scene, "--frames", "3", "--screenshot", "2:" + shot, "--profile", Path.Combine(dir.FullName, "profile"));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("ERROR", output);
            // Decoded before the finally block deletes the folder. Null means that the game ended
            // normally but wrote no picture, which the test reports as its own failure.
            return File.Exists(shot) ? ImageDecoder.DecodeBitmap(shot, File.ReadAllBytes(shot)) : null;
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>Mean colour of the 3 × 3 pixels around (x, y).</summary>
    private static (double R, double G, double B) Mean(Sprite shot, int x, int y)
    {
        // Averaging 9 pixels softens a single odd one. There is no bounds check, so the point must
        // lie at least one pixel inside the picture.
        double r = 0, g = 0, b = 0;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                // Pixels are stored row by row with 4 bytes each; the fourth is not read.
                var i = ((y + dy) * shot.Width + x + dx) * 4;
                r += shot.Rgba[i];
                g += shot.Rgba[i + 1];
                b += shot.Rgba[i + 2];
            }
        return (r / 9, g / 9, b / 9);
    }
}
