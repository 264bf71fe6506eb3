namespace FuseParty.Host.Ads;

/// <summary>
/// A full-window video with a countdown: watched to its end it grants the reward; closed before
/// that, it grants nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(AdNetwork network, string adUnitId)
        : base(network, adUnitId, AdKind.Rewarded)
    {
    }

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal void RaiseEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);
}
