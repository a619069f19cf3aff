namespace Quarry.Game;

/// <summary>Where a banner stands on the screen.</summary>
public enum AdmobBannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
