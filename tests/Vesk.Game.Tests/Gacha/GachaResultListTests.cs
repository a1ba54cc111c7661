/*
 * Measures the finished result list of a one-goods and a ten-goods draw in canvas units. The test
 * skips the roll, waits until the last icon has its full size and then compares bounding boxes of
 * the icons, the window, the title, the back button and the footer. Bounds works out those boxes
 * from the world matrix, so measuring earlier would catch icons that are still growing.
 */
using System.Numerics;
using Vesk.Platform;
using VeskProjectCode;
using static Vesk.Game.Tests.Gacha.GachaGame;

namespace Vesk.Game.Tests.Gacha;

/// <summary>The result list's layout: icons of a readable size in a window that fits them,
/// a short last row in the middle, between the screen title and the footer.</summary>
public sealed class GachaResultListTests(GachaBackend backend) : IClassFixture<GachaBackend>
{
    [Theory]
    // goods drawn, the button, the smallest icon width expected (canvas units, of 640)
    [InlineData(1, "1RollButton", 380)]
    [InlineData(10, "10RollButton", 170)]
    public void The_icons_fill_a_window_sized_for_them(int count, string button, float minWidth)
    {
        // Distinct numbers from 22 on: ten goods give "22" to "31", so none is a duplicate within
        // the draw.
        var rot = "[" + string.Join(",", Enumerable.Range(22, count).Select(n => "\"" + n + "\"")) + "]";
        using var gacha = new GachaGame(backend, GachaPageTests.Scripted(rot));
        gacha.Open();
        gacha.Inventory.Set(ItemName.GP, 3000);
        gacha.Draw(button, "はい");
        gacha.Menu.Game.Step();
        gacha.Menu.TapPage("GachaResultScreen/CutRollProduction/BackGround/NextButton");
        gacha.Menu.Game.Step(40);
        gacha.Menu.TapPage("GachaResultScreen/SkipButton");
        // The icons start one after another, so the wait grows with their count.
        gacha.Menu.Game.Step(ItemThumnail.POP_FRAMES + count * Cut_GachaResult.ICON_INTERVAL + 2);

        var window = Bounds(gacha.Menu.Find(Result + "/ListWindow")!);
        var icons = gacha.Cut<Cut_GachaResult>()!.getIDs.Select(i => Bounds(i.imgThumnail.GameObject)).ToList();
        Assert.Equal(count, icons.Count);
        foreach (var icon in icons)
        {
            Assert.InRange(icon.Max.X - icon.Min.X, minWidth, 420);
            Assert.True(Inside(icon, window), $"icon {icon} outside the window {window}");
        }
        // A short last row sits in the middle.
        var lastRow = icons.Where(i => MathF.Abs(i.Min.Y - icons[^1].Min.Y) < 1).ToList();
        Assert.Equal((window.Min.X + window.Max.X) / 2, (lastRow.Min(i => i.Min.X) + lastRow.Max(i => i.Max.X)) / 2, 0.5f);
        // The window hugs the icons: no more than a margin of empty paper around them.
        var used = (Min: Vector2.Min(icons.Select(i => i.Min).Aggregate(Vector2.Min), window.Max),
            Max: icons.Select(i => i.Max).Aggregate(Vector2.Max));
        // 80 is the sum of both sides, so centred icons leave at most 40 units at each edge.
        Assert.True(window.Max.X - window.Min.X - (used.Max.X - used.Min.X) <= 80 && window.Max.Y - window.Min.Y - (used.Max.Y - used.Min.Y) <= 80,
            $"window {window} around icons {used}");

        var title = Bounds(gacha.Menu.Find("UIArea/ScreenTitle")!);
        var back = Bounds(gacha.Menu.Find(Result + "/BackButton")!);
        var footer = Bounds(gacha.Menu.Find("UIArea/FooterArea")!);
        // Y grows upwards, so the order from the top is title, window, back button, footer.
        Assert.True(window.Max.Y <= title.Min.Y, $"the window {window} reaches under the screen title {title}");
        Assert.True(back.Max.Y <= window.Min.Y && back.Min.Y >= footer.Max.Y,
            $"the back button {back} should sit between the window {window} and the footer {footer}");
        gacha.Menu.AssertNoErrors();
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        // All four corners are transformed, because a turned or mirrored object can swap which of
        // them is lowest. The object must have a Rect.
        var (min, max) = o.Rect!.LocalRect;
        var corners = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) }.Select(c => Vector2.Transform(c, o.WorldMatrix))
            .ToList();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// Half a unit of slack at each edge keeps float rounding from failing an icon that touches the
    /// border.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f
            && inner.Max.Y <= outer.Max.Y + 0.5f;
}
