using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>Shows the developer information; its close button hides it without a sound.</summary>
public sealed class DeveloperInfoPresenter : Component
{
    private DeveloperInfoView _view = null!;

    private void Construct()
    {
        _view = GameObject.GetRequiredComponent<DeveloperInfoView>();
        _view.CloseButton.OnClick.Subscribe(_ => Hide()).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
