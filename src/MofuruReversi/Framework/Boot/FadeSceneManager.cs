/*
 * Runs a two-phase fade around a scene load, driven frame by frame from Update. LoadLevel only
 * records the target and resets the shared timer; Update then raises the alpha to black, loads the
 * scene and lowers the alpha again. _fadingOut tells the two phases apart, and isFading gates the
 * whole run. Without the overlay built in Awake nothing is drawn, though timing and load still
 * proceed.
 */
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Boot;

/// <summary>
/// A scene change that fades to black, loads, and fades back. The overlay is a full-screen
/// black image on its own top-most canvas that survives the load.
/// </summary>
public sealed class FadeSceneManager : SingletonComponent<FadeSceneManager>
{
    /// <summary>Above every dialog.</summary>
    public const int OverlaySortOrder = 10_000;

    private Image? _overlay;
    private string? _scene;
    private float _interval;
    private float _t;
    private bool _fadingOut;

    public float fadeAlpha { get; private set; }

    public bool isFading { get; private set; }

    protected internal override void Awake()
    {
        // A duplicate leaves here, before it can build a second overlay.
        if (!IsTheInstance)
        {
            DestroySelf();
            return;
        }
        if (GameObject.Parent is null && !GameObject.SurvivesSceneLoad) GameObject.DontDestroyOnLoad();
        var canvasObject = new GameObject("FadeOverlay", GameObject, ui: true);
        canvasObject.RectTransform!.Stretch();
        canvasObject.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
        _overlay = canvasObject.AddComponent<Image>();
        _overlay.Color = Rgba.Black.WithAlpha(0);
        _overlay.RaycastTarget = false;
        canvasObject.SetActive(false);
    }

    public void LoadLevel(string scene, float interval)
    {
        Logger.LogInformation("LoadLevel scene={Scene}", scene);
        _scene = scene;
        _interval = interval;
        _t = 0;
        _fadingOut = true;
        isFading = true;
        fadeAlpha = 0;
        ShowOverlay();
    }

    protected internal override void Update()
    {
        if (!isFading) return;
        // Guards the division: an interval of 0 gives 1, so the first frame is already black. With
        // 0.5 and _t at 0.25, the ratio is 0.5.
        float ratio = _interval <= 0 ? 1 : Math.Clamp(_t / _interval, 0, 1);
        if (_t <= _interval)
        {
            fadeAlpha = _fadingOut ? ratio : 1 - ratio;
            _t += Host.Loop.DeltaTime;
            ShowOverlay();
            return;
        }
        if (_fadingOut)
        {
            // Phase and timer change before the load, so with a positive interval the next Update
            // starts the fade-in from full black.
            _fadingOut = false;
            _t = 0;
            fadeAlpha = 1;
            ShowOverlay();
            Host.SceneManager.LoadScene(_scene!);
            return;
        }
        isFading = false;
        fadeAlpha = 0;
        ShowOverlay();
    }

    private void ShowOverlay()
    {
        if (_overlay is null) return;
        _overlay.Color = Rgba.Black.WithAlpha(fadeAlpha);
        // While fading the overlay also keeps clicks from reaching the screen being left.
        _overlay.RaycastTarget = isFading;
        _overlay.GameObject.SetActive(isFading);
    }
}
