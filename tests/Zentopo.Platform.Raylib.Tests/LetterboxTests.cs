/*
 * Checks the portrait box that Letterbox.Fit places in a window, with plain arithmetic and no real
 * window. One theory compares the canvas size and the drawn rectangle with expected numbers for
 * wide, tall, capped and one-pixel windows. The other sends window points through WindowToCanvas,
 * where y turns from downward to upward.
 */
using System.Numerics;

namespace Zentopo.Platform.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h, cap, canvas w, canvas h
    [InlineData(540, 960, 0, 540, 960)]
    [InlineData(1280, 1024, 0, 576, 1024)]
    [InlineData(2000, 960, 0, 540, 960)]
    [InlineData(540, 3000, 0, 540, 960)]
    [InlineData(3000, 4000, 0, 1080, 1920)]
    [InlineData(3000, 4000, 720, 720, 1280)]
    [InlineData(1, 1, 0, 1, 2)]
    public void CanvasKeepsThePortraitAspectAndNeverExceedsTheReferenceWidth(int ww, int wh, int cap, int cw, int ch)
    {
        var box = Letterbox.Fit(ww, wh, cap);
        Assert.Equal(cw, box.CanvasWidth);
        // One pixel of slack allows for rounding: a 1x1 window gets canvas width 1, and 1 * 16 / 9
        // = 1.78 is expected as 2.
        Assert.InRange(box.CanvasHeight, ch - 1, ch + 1);
        Assert.True(box.CanvasWidth <= Letterbox.ReferenceWidth);
        // Drawn centred, filling one window dimension, inside the window.
        Assert.Equal(ww - box.DestWidth, 2 * box.DestX, 0.01f);
        Assert.Equal(wh - box.DestHeight, 2 * box.DestY, 0.01f);
        // The last condition exempts the one-pixel window from having to fill a dimension.
        Assert.True(Math.Abs(box.DestWidth - ww) < 0.5f || Math.Abs(box.DestHeight - wh) < 0.5f || ww < 2);
    }

    [Theory]
    [InlineData(1280, 1024)]
    [InlineData(3000, 4000)]
    public void WindowPointsMapToYUpCanvasPixels(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        // The drawn top-left corner has the smallest window y but the largest canvas y.
        Assert.Equal(new Vector2(0, box.CanvasHeight), box.WindowToCanvas(new Vector2(box.DestX, box.DestY)));
        var bottomRight = box.WindowToCanvas(new Vector2(box.DestX + box.DestWidth, box.DestY + box.DestHeight));
        Assert.Equal(box.CanvasWidth, bottomRight.X, 0.01f);
        Assert.Equal(0f, bottomRight.Y, 0.01f);
        var centre = box.WindowToCanvas(new Vector2(ww / 2f, wh / 2f));
        Assert.Equal(box.CanvasWidth / 2f, centre.X, 0.01f);
        Assert.Equal(box.CanvasHeight / 2f, centre.Y, 0.01f);
        Assert.False(box.Contains(new Vector2(box.DestX - 1, wh / 2f)));
    }
}
