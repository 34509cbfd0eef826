using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Util;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Support;

namespace MofuruReversi.Framework.HouseAds;

/// <summary>
/// The house ad at launch: asks our house-ad server which of the maker's other apps to show,
/// applies the local rules (launches so far, minutes since the last display, the record's
/// switch), fetches the picture and shows the dialog whose yes opens the app's page. Every
/// failure only keeps the dialog away; the reason goes to the log. The review prompt comes
/// first: on a launch where it is due, nothing is counted or asked.
/// </summary>
public sealed class HttpClient : Component
{
    public const string HouseAd_LaunchAppCountKey = "HouseAd_LaunchAppKey";
    public const string HouseAd_LastDisplayOwnAdTimeKey = "HouseAd_BeforeDisplayTimerKey";
    public const string NeverDisplayed = "1999/01/01 12:34:56";

    private IWebRequests _web = null!;
    private IUrlOpener _opener = null!;
    private IPreferencesStore _preferences = null!;
    private TimeProvider _time = null!;
    private IDeviceInfo _device = null!;
    private HouseAdSettings _settings = null!;
    private Localization _localization = null!;
    private readonly CancellationTokenSource _destroyed = new();
    private bool _wired;
    private SoundPort _sound = null!;

    // Scene references.
    public GameObject _touchGuardPanel { get; set; } = null!;
    public GameObject _dialog { get; set; } = null!;
    public Text _titleText { get; set; } = null!;
    public Text _descriptionText { get; set; } = null!;
    public Image _image { get; set; } = null!;
    public Button _yesButton { get; set; } = null!;
    public Button _noButton { get; set; } = null!;
    public Text _yesButtonText { get; set; } = null!;
    public Text _noButtonText { get; set; } = null!;
    public Button? _debugRequestButton { get; set; }
    public Text? _debugRemoteText { get; set; }
    public Review? _review { get; set; }

    public AppInfo? _appInfo { get; private set; }

    /// <summary>The request running now (or the last one); tests wait on it.</summary>
    public Task Requesting { get; private set; } = Task.CompletedTask;

    public string BundleIdentifier => _settings.BundleIdentifier;

    public bool IsDebugMode => _settings.IsDebugMode;

    public void Construct(IWebRequests web, IUrlOpener opener, IPreferencesStore preferences, TimeProvider time,
        IDeviceInfo device, HouseAdSettings settings, Localization localization, SoundPort sound)
    {
        _sound = sound;
        _web = web;
        _opener = opener;
        _preferences = preferences;
        _time = time;
        _device = device;
        _settings = settings;
        _localization = localization;
    }

    protected internal override void Awake()
    {
        _dialog.SetActive(false);
        _touchGuardPanel.SetActive(false);
    }

    protected internal override void Start()
    {
        if (_review is { } review && review.ShouldRequest())
        {
            review.Request();
            return;
        }

        int count = _preferences.GetInt(HouseAd_LaunchAppCountKey) + 1;
        _preferences.SetInt(HouseAd_LaunchAppCountKey, count);
        _preferences.Save();
        Logger.LogInformation("Start launch_count={Count}", count);

        if (_debugRequestButton is { } debug)
        {
            debug.GameObject.SetActive(IsDebugMode);
            if (IsDebugMode)
                debug.OnClick.Subscribe(_ =>
                {
                    GameObject.SetActive(true);
                    Requesting = RequestAppInfo();
                }).AddTo(this);
        }
        // Where the records come from is for developers: the product never shows it.
        if (_debugRemoteText is { } remote)
        {
            bool show = IsDebugMode && _settings.ConnectionMode != ConnectionMode.Production;
            remote.GameObject.SetActive(show);
            remote.Value = show ? "接続先:Local" : "";
        }
        if (!_wired)
        {
            _wired = true;
            _yesButton.OnClick.Subscribe(_ => OnYes()).AddTo(this);
            _noButton.OnClick.Subscribe(_ => OnNo()).AddTo(this);
        }
        Requesting = RequestAppInfo();
    }

    protected internal override void OnDestroy()
    {
        _destroyed.Cancel();
        _destroyed.Dispose();
    }

    private void OnYes()
    {
        _sound.PlaySE(SoundConstants.SE_TapYes);
        var page = _appInfo?.url ?? _settings.DefaultPageUrl;
        Logger.LogInformation("OpenURL={Url}", page);
        _ = WebPage.OpenAsync(_opener, page, Logger);
        GameObject.SetActive(false);
    }

    private void OnNo()
    {
        _sound.PlaySE(SoundConstants.SE_TapNo);
        GameObject.SetActive(false);
    }

    public async Task RequestAppInfo()
    {
        try
        {
            if (!WebPage.IsWebAddress(_settings.BaseUrl, out _))
            {
                Logger.LogError("GetAppInfo Error no house-ad server address (\"{Base}\")", _settings.BaseUrl);
                return;
            }
            var response = await _web.GetAsync(new Uri(GetAppInfoUrl()), _destroyed.Token).ConfigureAwait(true);
            if (IsDestroyed || !OnReceiveAppInfo(response)) return;
            if (ShouldDisplayOwnAd()) await RequestAppTexture().ConfigureAwait(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A house ad is never worth a broken launch.
            if (!IsDestroyed) Logger.LogError(e, "house ad failed");
        }
    }

    /// <returns>false when there is no usable record (the dialog stays hidden).</returns>
    public bool OnReceiveAppInfo(WebResponse response)
    {
        if (!response.IsSuccess)
        {
            // No service at the address is how a launch without house ads looks, not a fault.
            if (response.NoServer) Logger.Log(LogLevel.Information, LogEvents.FileOnly, "GetAppInfo Error {Error}", response.Error);
            else Logger.LogError("GetAppInfo Error {Error}", response.Error);
            _dialog.SetActive(false);
            return false;
        }
        var body = response.Text;
        Logger.LogInformation("{Body}", body);
        try
        {
            _appInfo = AppInfo.Parse(body);
            return true;
        }
        catch (FormatException e)
        {
            Logger.LogError("GetAppInfo Error {Error}", e.Message);
            _dialog.SetActive(false);
            return false;
        }
    }

    public bool ShouldDisplayOwnAd()
    {
        if (IsDebugMode) return true;
        var info = _appInfo!;
        if (info.IsOpen == 0)
        {
            Logger.LogInformation("表示設定が off になっている");
            return false;
        }
        int launches = _preferences.GetInt(HouseAd_LaunchAppCountKey);
        if (launches < info.StartShowLaunchCount)
        {
            Logger.LogInformation("launch_app_count={Launches}, start_show_launch_count={Start}", launches, info.StartShowLaunchCount);
            return false;
        }
        return IsElapsedLastLaunchFromDisplayOwnAdTime();
    }

    public bool IsElapsedLastLaunchFromDisplayOwnAdTime()
    {
        var info = _appInfo!;
        var minutes = (_time.GetLocalNow() - LastDisplayTime()).TotalMinutes;
        if (minutes > info.DisplayTime) return true;
        Logger.LogInformation("{DisplayTime}分、時間が経過してないので表示しない", info.display_time ?? "5");
        return false;
    }

    /// <summary>
    /// The stored time of the last display: the culture-independent form this writes, or an older
    /// value in a culture's own date-time text. An unreadable value counts as never shown.
    /// </summary>
    private DateTimeOffset LastDisplayTime()
    {
        var text = _preferences.GetString(HouseAd_LastDisplayOwnAdTimeKey, NeverDisplayed);
        if (LifeTimeText.TryParse(text, _time.LocalTimeZone, out var time)) return time;
        Logger.LogWarning("{Key} holds \"{Text}\", which is not a time; taken as never shown", HouseAd_LastDisplayOwnAdTimeKey, text);
        LifeTimeText.TryParse(NeverDisplayed, _time.LocalTimeZone, out time);
        return time;
    }

    public async Task RequestAppTexture()
    {
        Logger.LogInformation("GetAppTexture");
        var url = GetAppTextureUrl();
        Logger.LogInformation("GetAppTexture url = {Url}", url);
        var response = await _web.GetAsync(new Uri(url), _destroyed.Token).ConfigureAwait(true);
        if (IsDestroyed) return;
        OnReceiveAppTexture(response, url);
    }

    public void OnReceiveAppTexture(WebResponse response, string url)
    {
        string? error = response.Error;
        var texture = response.IsSuccess ? Texture.Decode(url, response.Body!, out error) : null;
        if (texture is null)
        {
            Logger.LogError("GetAppTexture Error {Error}, url={Url}", error, url);
            _dialog.SetActive(false);
            return;
        }
        ShowOwnAdDialog(texture);
    }

    public void ShowOwnAdDialog(Texture texture)
    {
        var info = _appInfo!;
        _touchGuardPanel.SetActive(true);
        _image.Texture = texture;
        SetServerText(_titleText, info.title);
        SetServerText(_descriptionText, info.description);
        _yesButtonText.Value = info.YesButtonText;
        _noButtonText.Value = info.NoButtonText;
        _dialog.SetActive(true);
        _preferences.SetString(HouseAd_LastDisplayOwnAdTimeKey, LifeTimeText.Format(_time.GetLocalNow()));
        _preferences.Save();
    }

    /// <summary>As many lines as the server gave: a line too long for the box shrinks rather than breaks.</summary>
    private static void SetServerText(Text label, string? text)
    {
        label.Value = ServerText(text);
        label.MaxLines = label.Value.Count(c => c == '\n') + 1;
    }

    /// <summary>
    /// The server's line breaks (backslash and n) become real ones and every space a no-break
    /// space, so lines break only where the server put them.
    /// </summary>
    public static string ServerText(string? text) =>
        (text ?? "").Replace("\\n", "\n", StringComparison.Ordinal).Replace(' ', '\u00A0');

    public string GetAppInfoUrl() => string.Format(CultureInfo.InvariantCulture,
        "{0}/appinfo?bundle_identifier={1}&os={2}&lang={3}", _settings.BaseUrl,
        Uri.EscapeDataString(BundleIdentifier), Uri.EscapeDataString(GetOs()), Uri.EscapeDataString(_localization.Language));

    public string GetAppTextureUrl() => _settings.BaseUrl + "/appimage/" + Uri.EscapeDataString(_appInfo?.imageid ?? "");

    public string GetOs()
    {
        if (IsDebugMode && !string.IsNullOrEmpty(_settings.DebugOS)) return _settings.DebugOS;
        return _device.OperatingSystem switch
        {
            "Android" => "Android",
            "iOS" => "iOS",
            _ => "Unknown",
        };
    }
}
