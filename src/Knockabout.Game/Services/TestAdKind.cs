namespace Knockabout.Game.Services;

/// <summary>The kinds of full-screen test ad.</summary>
public enum TestAdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}
