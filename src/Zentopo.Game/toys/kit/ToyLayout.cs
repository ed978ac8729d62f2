namespace Zentopo.Game.Toys.Kit;

/// <summary>Room the frame keeps on a toy's screen, in reference canvas pixels (1080 x 1920).</summary>
public static class ToyLayout
{
    /// <summary>Height of the in-game banner strip at the bottom of the screen.</summary>
    public const float BannerHeight = 150f;

    /// <summary>Lowest edge for a toy's own bottom controls: clear of the banner, with a little air.</summary>
    public const float BottomInset = BannerHeight + 30f;
}
