using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>A translated "please wait" with OK; closing it does not stop what is being waited for.</summary>
public sealed class WaitDialogPresenter : Component
{
    private WaitDialogView _view = null!;

    private void Construct(WaitDialogView view)
    {
        _view = view;
        // No sound.
        _view.OkButton.OnClick.Subscribe(_ => Hide()).AddTo(this);
    }

    /// <param name="contentText">The Japanese text, which is also its localization key.</param>
    public void Show(string contentText)
    {
        _view.ContentText.Value = Localize.Tr(contentText);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
