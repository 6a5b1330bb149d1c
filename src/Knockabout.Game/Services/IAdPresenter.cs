namespace Knockabout.Game.Services;

/// <summary>Draws what the simulated ad network shows: full-screen test ads and the banner. Without one, ads stay open until closed in code.</summary>
public interface IAdPresenter
{
    void Present(FullScreenTestAd ad);

    void Dismiss(FullScreenTestAd ad);

    void SetBannerVisible(bool visible);
}
