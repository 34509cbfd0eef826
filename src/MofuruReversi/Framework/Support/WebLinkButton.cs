/*
 * Opens a web page on a click, with the subclass supplying the button and choosing the address
 * from the injected settings.
 */
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework.Sound;

namespace MofuruReversi.Framework.Support;

/// <summary>A button that opens one web page from the settings; the page's own kind names it.</summary>
public abstract class WebLinkButton : Component
{
    private IUrlOpener _opener = null!;
    private SupportLinks _links = null!;
    private SoundPort _sound = null!;

    protected abstract Button LinkButton { get; }

    protected abstract string Address(SupportLinks links);

    public void Construct(IUrlOpener opener, SupportLinks links, SoundPort sound)
    {
        _sound = sound;
        _opener = opener;
        _links = links;
    }

    /// <summary>
    /// Only LinkButton is needed here; Address is evaluated on each click, so Construct must have
    /// run by then.
    /// </summary>
    protected internal override void Start() =>
        LinkButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            // WebPage logs and refuses an address that is not absolute http or https.
            WebPage.OpenAsync(_opener, Address(_links), Logger);
        }).AddTo(this);
}
