/*
 * Runs the review dialog, whose three buttons all end in Answer. Construct must come first, since
 * it finds the view on the same object and subscribes the buttons; Review.Request then calls Show
 * with the store address and itself, and Answer reports back to that Review through DoneReview.
 */
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework.Sound;

namespace MofuruReversi.Framework.Support;

/// <summary>
/// Asks for a store review. Every answer ends the prompt for good: the store page, the inquiry
/// form instead, or no.
/// </summary>
public sealed class AndroidReviewDialogPresenter : Component
{
    private AndroidReviewDialogView _view = null!;
    private IUrlOpener _opener = null!;
    private Review? _review;
    private SoundPort _sound = null!;

    public string storeUrl { get; private set; } = "";

    public string requestUrl { get; set; } = "";

    public void Construct(IUrlOpener opener, SupportLinks links, SoundPort sound)
    {
        _sound = sound;
        _opener = opener;
        requestUrl = links.InquiryFormUrl;
        _view = GameObject.GetRequiredComponent<AndroidReviewDialogView>();
        _view.RequestButton.OnClick.Subscribe(_ => Answer(SoundConstants.SE_TapButton, requestUrl)).AddTo(this);
        // The lambda reads storeUrl at the click, so it opens the address Show set after this
        // subscription.
        _view.ReviewButton.OnClick.Subscribe(_ => Answer(SoundConstants.SE_TapYes, storeUrl)).AddTo(this);
        _view.NotReviewButton.OnClick.Subscribe(_ => Answer(SoundConstants.SE_TapNo, null)).AddTo(this);
    }

    public void Show(string getUrl, Review review)
    {
        GameObject.SetActive(true);
        storeUrl = getUrl;
        _review = review;
    }

    private void Answer(string sound, string? page)
    {
        _sound.PlaySE(sound);
        // Not awaited: the prompt is marked done and hidden without waiting for the page's
        // outcome.
        if (page is not null) _ = WebPage.OpenAsync(_opener, page, Logger);
        _review?.DoneReview();
        GameObject.SetActive(false);
    }
}
