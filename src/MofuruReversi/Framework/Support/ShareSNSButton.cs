using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;

namespace MofuruReversi.Framework.Support;

/// <summary>
/// Saves what the screen shows as image.png in the game's data folder, replacing the last one,
/// and waits frame by frame until the file is there. Nothing more is done with it.
/// </summary>
public sealed class ShareSNSButton : Component
{
    public const string FileName = "image.png";

    /// <summary>Where the picture went, with its whole path.</summary>
    public const string SavedToKey = "{0} にほぞんしました";

    /// <summary>How long to wait for the file before giving up (frames).</summary>
    public const int WaitFrames = 300;

    private IScreenCapture _capture = null!;
    private string? _waitingFor;
    private int _framesLeft;
    private SoundPort _sound = null!;

    public Button button { get; set; } = null!;

    /// <summary>Tells the player the picture is saved; optional.</summary>
    public Text? DoneText { get; set; }

    public string shareText { get; set; } = "";

    public string shareURL { get; set; } = "";

    /// <summary>The game's data folder, given by the scene that places the button; null when the saves are kept in memory.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The routine is waiting for the file.</summary>
    public bool IsCapturing => _waitingFor is not null;

    public void Construct(IScreenCapture capture, SupportLinks links, SoundPort sound)
    {
        _sound = sound;
        _capture = capture;
        shareText = links.ShareText;
        shareURL = links.ShareUrl;
    }

    protected internal override void Awake()
    {
        if (DoneText is { } done) done.GameObject.SetActive(false);
        button.OnClick.Subscribe(_ => OnClick()).AddTo(this);
    }

    /// <summary>Where the picture goes; null when the saves are kept in memory.</summary>
    public string? TargetPath => DataFolder is null ? null : Path.Combine(DataFolder, FileName);

    private void OnClick()
    {
        _sound.PlaySE(SoundConstants.SE_TapButton);
        if (IsCapturing) return;
        if (TargetPath is not { } path)
        {
            Logger.LogWarning("no data folder: the screen is not saved");
            return;
        }
        try
        {
            Directory.CreateDirectory(DataFolder!);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("cannot replace {Path}: {Message}", path, e.Message);
            return;
        }
        if (DoneText is { } done) done.GameObject.SetActive(false);
        if (!_capture.CapturePng(path))
        {
            Logger.LogWarning("the screen could not be captured");
            return;
        }
        _waitingFor = path;
        _framesLeft = WaitFrames;
    }

    protected internal override void Update()
    {
        if (_waitingFor is not { } path) return;
        if (File.Exists(path))
        {
            _waitingFor = null;
            Logger.LogInformation("screen saved to {Path}", path);
            if (DoneText is { } done)
            {
                done.Value = Localize.Tr(SavedToKey).Replace("{0}", path, StringComparison.Ordinal);
                done.GameObject.SetActive(true);
            }
        }
        else if (--_framesLeft <= 0)
        {
            _waitingFor = null;
            Logger.LogWarning("{Path} did not appear", path);
        }
    }
}
