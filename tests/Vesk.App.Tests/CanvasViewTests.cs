using Vesk.Platform.Raylib;

namespace Vesk.App.Tests;

public class CanvasViewTests
{
    [Theory]
    // window, then whether bars show: a hair off the canvas's aspect is covered, a real difference keeps its bars
    [InlineData(540, 960, false)]
    [InlineData(360, 639, false)]
    [InlineData(641, 1136, false)]
    [InlineData(640, 1136, false)]
    [InlineData(1280, 960, true)]
    [InlineData(540, 1000, true)]
    public void The_canvas_fills_the_window_unless_the_aspects_really_differ(int width, int height, bool bars)
    {
        var view = CanvasView.Fit(width, height);
        var barX = (width - view.Width) / 2;
        var barY = (height - view.Height) / 2;
        if (bars) Assert.True(barX >= 0 && barY >= 0 && (barX > 1.5f || barY > 1.5f), $"bars {barX:F2} × {barY:F2}");
        else Assert.True(barX <= 0.01f && barY <= 0.01f && barX > -1.5f && barY > -1.5f, $"bars {barX:F2} × {barY:F2}");
        Assert.Equal(barX, view.OffsetX, 3);
        Assert.Equal(barY, view.OffsetY, 3);
    }
}
