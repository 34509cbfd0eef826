using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Support;

/// <summary>
/// The store-review prompt: counts its creations (one per main-scene load) and is due on every
/// <see cref="ShowReviewLaunchCount"/>-th of them until the player has answered it once.
/// </summary>
public sealed class Review : Component
{
    public const string key = "LaunchCountForReview";
    public const string ReviewCompletedKey = "ReviewCompletedKey";

    private IPreferencesStore _preferences = null!;

    /// <summary>The review dialog; without one <see cref="Request"/> does nothing.</summary>
    public AndroidReviewDialogPresenter? _androidReviewDialogPresenter { get; set; }

    public string iosURL { get; set; } = "";

    public string androidURL { get; set; } = "";

    public int ShowReviewLaunchCount { get; set; } = 4;

    public void Construct(IPreferencesStore preferences, SupportLinks links)
    {
        _preferences = preferences;
        iosURL = links.IosStoreUrl;
        androidURL = links.AndroidStoreUrl;
        ShowReviewLaunchCount = links.ShowReviewLaunchCount;
    }

    protected internal override void Awake()
    {
        _preferences.SetInt(key, _preferences.HasKey(key) ? GetLaunchCount() + 1 : 1);
        _preferences.Save();
    }

    public int GetLaunchCount() => _preferences.GetInt(key);

    public bool IsReviewCompleted() => _preferences.HasKey(ReviewCompletedKey) && _preferences.GetInt(ReviewCompletedKey) > 0;

    public void DoneReview()
    {
        _preferences.SetInt(ReviewCompletedKey, 1);
        _preferences.Save();
    }

    public bool ShouldRequest()
    {
        if (ShowReviewLaunchCount <= 0)
        {
            // A count of zero or less would divide by zero or never come round: no prompt.
            Logger.LogWarning("ShowReviewLaunchCount {Count} is not positive; no review prompt", ShowReviewLaunchCount);
            return false;
        }
        return GetLaunchCount() % ShowReviewLaunchCount == 0 && !IsReviewCompleted();
    }

    public void Request()
    {
        if (_androidReviewDialogPresenter is not { } dialog) return;
        dialog.GameObject.SetActive(true);
        dialog.Show(GetURL(), this);
    }

    public string GetURL() => androidURL;
}
