namespace LittleDiner.Game.Ads;

/// <summary>Where a banner sits on the screen; handed to the advertising SDK as the position of the same name.</summary>
public enum BannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    BottomLeft = 4,
    BottomCenter = 5,
    BottomRight = 6,
}
