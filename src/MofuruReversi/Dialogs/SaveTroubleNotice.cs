using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Tells the player, once per run of failed saves, that the game could not be saved and will
/// try again by itself; and that a save file found removed or moved was written afresh. A card
/// that leaves the rest of the screen usable.
/// </summary>
public sealed class SaveTroubleNotice : Component
{
    public const string Message = "セーブできませんでした。ディスクの空きと書き込みの権限を確かめてください。直れば自動で保存を再開します。";

    public const string RecreatedMessage = "セーブファイルが消されたか移されていました。いまの記録を同じ場所の新しいセーブファイルに書き直しました。";

    private SaveHealth _health = null!;
    private SoundPort _sound = null!;

    public GameObject Card { get; set; } = null!;

    public Button OkButton { get; set; } = null!;

    public Text MessageText { get; set; } = null!;

    private void Construct(SaveHealth health, SoundPort sound)
    {
        _sound = sound;
        _health = health;
    }

    protected internal override void Awake()
    {
        Card.SetActive(false);
        OkButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            Card.SetActive(false);
        }).AddTo(this);
        _health.OnTrouble.Subscribe(_ => Tell()).AddTo(this);
        _health.OnRecovered.Subscribe(_ =>
        {
            if (MessageText.Value == Localize.Tr(Message)) Card.SetActive(false);
        }).AddTo(this);
        _health.OnRecreated.Subscribe(_ => TellRecreated()).AddTo(this);
        // A run of failures that began before this scene (the last match's result) is told here.
        if (_health.IsFailing) Tell();
        else if (_health.Recreated is not null) TellRecreated();
    }

    private void Tell()
    {
        if (_health.Told) return;
        _health.Told = true;
        MessageText.Value = Localize.Tr(Message);
        Card.SetActive(true);
    }

    private void TellRecreated()
    {
        _health.Recreated = null;
        MessageText.Value = Localize.Tr(RecreatedMessage);
        Card.SetActive(true);
    }
}
