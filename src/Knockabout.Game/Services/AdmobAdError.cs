namespace Knockabout.Game.Services;

/// <summary>Why the app-open network could not load or show an ad.</summary>
public sealed record AdmobAdError(int Code, string Message);
