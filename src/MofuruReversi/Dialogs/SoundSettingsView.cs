using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The sound settings' widgets: a slider with − and + for the music and for the effects, the mute switch.</summary>
public sealed class SoundSettingsView : Component
{
    public Slider MusicSlider { get; set; } = null!;

    public Button MusicDown { get; set; } = null!;

    public Button MusicUp { get; set; } = null!;

    public Text MusicValue { get; set; } = null!;

    public Slider EffectsSlider { get; set; } = null!;

    public Button EffectsDown { get; set; } = null!;

    public Button EffectsUp { get; set; } = null!;

    public Text EffectsValue { get; set; } = null!;

    public Button MuteButton { get; set; } = null!;

    public Text MuteState { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;
}
