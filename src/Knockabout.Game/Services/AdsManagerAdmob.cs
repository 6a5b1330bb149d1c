using Knockabout.Engine.Scene;

namespace Knockabout.Game.Services;

/// <summary>
/// The app-open ads' manager as the rest of the game sees it: only its <see cref="isAdOpen"/> flag
/// is read outside the services (idle handling counts an open ad as activity). No app-open ad
/// network runs behind it yet, so no ad is ever open.
/// </summary>
public sealed class AdsManagerAdmob : SingletonBehaviour<AdsManagerAdmob>
{
    public enum AdType
    {
        iAd = 0,
        rAd = 1,
        rewardIAd = 2,
    }

    /// <summary>True while an app-open ad is on screen.</summary>
    public bool isAdOpen;

    protected override bool SurvivesSceneLoads => true;
}
