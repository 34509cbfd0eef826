using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>A test video: a countdown of a few seconds; only one watched to the end grants the reward.</summary>
internal sealed class TestRewardedAd(TestAdNetwork network, string adUnitId) : TestFullScreenAd(network, adUnitId), IRewardedAd
{
    /// <summary>What one watched video grants.</summary>
    public static readonly AdReward Reward = new(1, "heart");

    public event Action<AdReward>? UserEarnedReward;

    protected override bool FailsLoads => Network.Settings.FailRewardedLoads;

    protected override bool Rewarded => true;

    protected override double Seconds => Network.Settings.RewardedVideoSeconds;

    protected override void OnWatched() => Network.Raise(() => UserEarnedReward?.Invoke(Reward));
}
