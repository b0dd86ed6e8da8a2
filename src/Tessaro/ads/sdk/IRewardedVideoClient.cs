namespace Tessaro.Ads.Sdk;

/// <summary>
/// The one shared rewarded-video client. Its events may be raised on a thread of the ad layer's
/// own, not on the game's main thread.
/// </summary>
public interface IRewardedVideoClient
{
    /// <summary>The user watched the video to its end and earned the reward.</summary>
    event EventHandler<RewardEventArgs>? Rewarded;

    /// <summary>The video was closed, watched to the end or not.</summary>
    event EventHandler? Closed;

    /// <summary>Starts loading a video for the ad unit.</summary>
    void LoadAd(AdRequest request, string adUnitId);

    /// <summary>Whether a video has finished loading.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded video, covering the screen until the user closes it.</summary>
    void Show();
}
