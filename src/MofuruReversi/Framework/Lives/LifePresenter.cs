using System.Globalization;

namespace MofuruReversi.Framework.Lives;

/// <summary>Fills a <see cref="LifeView"/> from the player's life, at once and on every refresh.</summary>
// A screen with the bare heart count and recovery time would use this; the menu has the fuller LifeUIPresenter.
public sealed class LifePresenter
{
    private readonly LifeView _lifeView;
    private readonly Life _life;

    public LifePresenter(LifeView lifeView, Life life)
    {
        _lifeView = lifeView;
        _life = life;
        Refresh();
    }

    public void Refresh()
    {
        _lifeView.LifeNumText.Value = _life.GetLifeNum().ToString(CultureInfo.InvariantCulture);
        _lifeView.LifeRecoverTimeText.Value = _life.GetLifeRecoverTime();
    }
}
