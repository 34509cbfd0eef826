using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

public delegate void ADResultCallback();

/// <summary>A provider-neutral ad slot that is never ready; no screen uses it.</summary>
// A screen with an ad of no particular network would hold one; every screen here names its network's component.
public sealed class AD : Component
{
    public ADResultCallback? OnAdSuccessed { get; set; }

    public ADResultCallback? OnAdFail { get; set; }

    public bool IsReady => false;

    public void ShowAD() { }

    public void ADSuccess() => OnAdSuccessed?.Invoke();

    public void ADFail() => OnAdFail?.Invoke();
}
