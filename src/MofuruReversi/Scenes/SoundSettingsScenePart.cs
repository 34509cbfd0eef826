/*
 * Builds one dialog with a music row, an effects row, a mute button and a close button, and
 * registers its view and presenter. BuildDialog and Bind are static, so the dialog can also be
 * built and bound without an instance of the part; Build and InstallBindings just pass on to them.
 * Row makes the controls of one volume line and hands them back through out parameters, which
 * BuildDialog stores in the view. Binding must come after building, because it looks the
 * components up in the scene.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// The sound settings dialog, on a canvas of its own above the menus, so both the in-match menu
/// and the title's support screen can open it.
/// </summary>
public sealed class SoundSettingsScenePart : IScenePart
{
    /// <summary>
    /// Above the records canvas at 250 and below the save notice at 350, so a save warning still
    /// covers this dialog.
    /// </summary>
    public const int SortOrder = 300;
    /// <summary>
    /// Must match the canvas and dialog names given in BuildDialog; renaming either there breaks
    /// lookups by this path.
    /// </summary>
    public const string DialogPath = "SoundSettingsCanvas/SoundSettings";

    private const float CardWidth = 900, CardHeight = 1040;
    private const float TrackWidth = 440, TrackHeight = 28, StepButton = 110;

    public void Build(Scene scene, GameAppOptions options) => BuildDialog();

    /// <summary>Builds the dialog (switched off) in the scene being built and returns it.</summary>
    public static SoundSettingsPresenter BuildDialog()
    {
        var canvas = CanvasRoot("SoundSettingsCanvas", SortOrder);
        var dialog = Dialog(canvas, "SoundSettings", CardWidth, CardHeight, out var card);
        CardTitle(card, "サウンド設定");
        var view = dialog.AddComponent<SoundSettingsView>();

        // The row's controls sit 110 below the y given: captions at 220 and 480 put the sliders at
        // 330 and 590, clear of the mute button at 760.
        Row(card, "Music", Localize.Tr("おんがく"), 220, out var music, out var musicDown, out var musicUp, out var musicValue);
        view.MusicSlider = music;
        view.MusicDown = musicDown;
        view.MusicUp = musicUp;
        view.MusicValue = musicValue;
        Row(card, "Effects", Localize.Tr("こうかおん"), 480, out var effects, out var effectsDown, out var effectsUp, out var effectsValue);
        view.EffectsSlider = effects;
        view.EffectsDown = effectsDown;
        view.EffectsUp = effectsUp;
        view.EffectsValue = effectsValue;

        // Shifted left of the centre to leave room for the state text: the button spans 80 to 640
        // and the label 650 to 830.
        view.MuteButton = PillButton(card, "MuteButton", Localize.Tr("ミュート（Mキー）"), CardWidth / 2 - 90, 760, 560, primary: false);
        view.MuteState = Label(card, "MuteState", "", CardWidth / 2 + 290, 760, 180, 90, bold: true);
        view.CloseButton = PillButton(card, "CloseButton", Localize.Tr("とじる"), CardWidth / 2, 930, 420, primary: false);
        var presenter = dialog.AddComponent<SoundSettingsPresenter>();
        // Close is both the way out and the ring's starting point, so a confirm key pressed at
        // once closes the dialog and changes no volume.
        Keys(dialog, view.CloseButton, view.CloseButton);
        return presenter;
    }

    /// <summary>Caption and value above; −, the slider and + below.</summary>
    private static void Row(GameObject card, string name, string caption, float y, out Slider slider, out Button down, out Button up, out Text value)
    {
        Label(card, name + "Caption", caption, 260, y, 420, 80, align: TextAlign.MiddleLeft);
        value = Label(card, name + "Value", "", CardWidth - 200, y, 200, 80, bold: true, align: TextAlign.MiddleRight);
        // Buttons and slider share this line. Their spans are 55 to 165, 200 to 700 and 735 to
        // 845, which leaves 35 between neighbours; a wider track or button eats into that.
        float row = y + 110;
        down = GlyphButton(card, name + "Down", "−", 110, row, StepButton);
        up = GlyphButton(card, name + "Up", "+", CardWidth - 110, row, StepButton);
        // The track catches presses over a taller band than it shows, so it is easy to hit.
        var hit = Box(card, name + "Slider", CardWidth / 2, row, TrackWidth + 60, 100);
        // The image is invisible but gives the band something to press. Track, fill and knob
        // switch their raycasts off, so presses on them reach the band, where the Slider sits.
        var band = hit.AddComponent<Image>();
        band.Color = Rgba.Transparent;
        var track = Box(hit, "Track", (TrackWidth + 60) / 2, 50, TrackWidth, TrackHeight).AddComponent<Image>();
        track.Color = Rgba.Hex("#EFE3CC");
        track.CornerRadius = TrackHeight / 2;
        track.RaycastTarget = false;
        // Zero width, with the knob centred on the track's left end, is the look of the lowest
        // value until the slider places them.
        var fill = Box(track.GameObject, "Fill", 0, TrackHeight / 2, 0, TrackHeight).AddComponent<Image>();
        fill.Color = Primary;
        fill.CornerRadius = TrackHeight / 2;
        fill.RaycastTarget = false;
        var knob = Box(track.GameObject, "Knob", 0, TrackHeight / 2, 64, 64).AddComponent<Image>();
        knob.Color = Rgba.White;
        knob.OutlineColor = Primary;
        knob.OutlineWidth = 6;
        knob.CornerRadius = 32;
        knob.ShadowOffset = 4;
        knob.RaycastTarget = false;
        // The band's margins round to the ends.
        slider = hit.AddComponent<Slider>();
        slider.Track = track.GameObject;
        slider.Fill = fill.GameObject;
        slider.Knob = knob.GameObject;
    }

    public void InstallBindings(IServiceCollection services, Scene scene) => Bind(services, scene);

    public static void Bind(IServiceCollection services, Scene scene)
    {
        // AddSingleton throws on null, so binding before the dialog is built fails at once.
        services.AddSingleton(scene.FindComponent<SoundSettingsView>()!);
        services.AddSingleton(scene.FindComponent<SoundSettingsPresenter>()!);
    }

    public void OnLoaded(Scene scene, GameAppOptions options)
    {
    }
}
