using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Records;

/// <summary>A "Games" button: opens the game list over the screen it sits on.</summary>
public sealed class RecordsButton : Component
{
    private SoundPort _sound = null!;

    public GameListScreen List { get; set; } = null!;

    private void Construct(SoundPort sound) => _sound = sound;

    protected internal override void Awake() =>
        GameObject.GetRequiredComponent<Button>().OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            List.Show();
        }).AddTo(this);
}
