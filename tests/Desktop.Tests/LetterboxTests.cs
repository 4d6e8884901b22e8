using System.Numerics;
using LittleDiner.Desktop.Rendering;

namespace LittleDiner.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1000, 700, 0.78125f, 0f, 68.75f)]   // taller than 16:9: bars above and below
    [InlineData(1920, 720, 1f, 320f, 0f)]           // wider: bars left and right
    public void FrameIsScaledToFitAndCentred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The frame's far corner lands inside the window, and a window point maps back to where it came from.
        var corner = box.ToWindow(new Vector2(1280, 720));
        Assert.True(corner.X <= w + 0.01f && corner.Y <= h + 0.01f);
        var p = new Vector2(937.5f, 568.75f);
        Assert.Equal(p, box.ToWindow(box.ToDesign(p)));
    }

    [Fact]
    public void WorldUnitsMapThroughTheCameraToDesignPixels()
    {
        var view = new WorldView(Vector2.Zero, 5f, Letterbox.Fit(1280, 720));
        Assert.Equal(72f, view.DesignPixelsPerUnit);
        Assert.Equal(new Vector2(640, 360), view.ToWindow(0, 0));
        Assert.Equal(new Vector2(640 + 72, 360 - 144), view.ToWindow(1, 2));

        // A moved, zoomed camera in a letterboxed window.
        var moved = new WorldView(new Vector2(2, 0), 10f, Letterbox.Fit(1000, 700));
        var at = moved.ToWindow(2 + 10f * 16f / 9f, -10f); // the bottom-right corner of what the camera sees
        Assert.Equal(1000f, at.X, 2);
        Assert.Equal(68.75f + 562.5f, at.Y, 2);
    }
}
