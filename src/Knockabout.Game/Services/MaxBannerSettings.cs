namespace Knockabout.Game.Services;

/// <summary>How the banner is laid out: bottom centre, adaptive, <see cref="Width"/> canvas units wide on a tablet (0: the device's width), on an opaque black background.</summary>
public sealed record MaxBannerSettings(bool BottomCenter, bool Adaptive, float Width, string BackgroundColor);
