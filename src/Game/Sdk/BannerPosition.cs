namespace MakeoverRun.Game.Sdk;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
