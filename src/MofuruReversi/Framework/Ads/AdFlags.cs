using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// The flags an ad kind shares across its components (per game, not per process). The network's
/// thread only sets them; the component's frame step on the main thread reads and clears them.
/// </summary>
internal sealed class AdFlags<TAd>
{
    private volatile bool _closed;
    private volatile bool _showed;
    private volatile bool _rewarded;
    private volatile bool _hasReceiveReward;

    public bool closed { get => _closed; set => _closed = value; }

    public bool showed { get => _showed; set => _showed = value; }

    public bool rewarded { get => _rewarded; set => _rewarded = value; }

    public bool hasReceiveReward { get => _hasReceiveReward; set => _hasReceiveReward = value; }

    public static AdFlags<TAd> For(GameHost host)
    {
        var flags = host.GetStatic<AdFlags<TAd>>();
        if (flags is null)
        {
            flags = new AdFlags<TAd>();
            host.SetStatic(flags);
        }
        return flags;
    }
}
