using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>
/// Advertising. Until the ad networks are in, nothing is ever loaded: no interstitial can show and
/// no rewarded video is ready, so callers see "nothing there" and no reward runs.
/// </summary>
public class AdManager : SingletonComponent<AdManager>
{
    public bool CheckRewardBasedVideo() => false;
    public bool CanShowInterstitial() => false;
    public void ShowInterstitial() { }
    public void ShowRewardBasedVideo(Action reward) { }
}
