using Farshot.Engine;
using Farshot.Game.Services;

namespace Farshot.Game.Ads;

/// <summary>A panel that offers a rewarded video: it clears the rectangle banner and asks the front for the video.</summary>
public class INAPPScript : Behaviour
{
    protected override void Start() => AdNetworks.Instance?.ShowBannerRectAdmob(false);

    public void ShowVeloqRewardedAd() => AdNetworks.Instance?.ExecuteSequence_Rewarded(0);
}
