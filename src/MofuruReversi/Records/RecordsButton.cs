using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Records;

/// <summary>A "Games" button: opens the game list over the screen it sits on.</summary>
public sealed class RecordsButton : Component
{
    public GameListScreen List { get; set; } = null!;

    protected internal override void Awake() =>
        GameObject.GetRequiredComponent<Button>().OnClick.Subscribe(_ =>
        {
            Framework.Sound.SoundManager.InstanceFor(Host)?.PlaySE(Framework.Sound.SoundConstants.SE_TapButton);
            List.Show();
        }).AddTo(this);
}
