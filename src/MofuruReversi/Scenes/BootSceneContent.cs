using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>
/// The first scene: it makes the application entry point (before any screen can read the save
/// data) and the banner, which it requests before handing over to the main scene at once.
/// </summary>
public sealed class BootSceneContent : SceneContent
{
    public const string SceneName = "BootScene";
    public const string ScenePath = "Mirelo/Scenes/BootScene";

    public override string Name => SceneName;

    public override string? Path => ScenePath;

    public override void Build(Scene scene)
    {
        _ = ApplicationEntryPoint.Instance;
        var banner = AdMobBanner.Instance;
        new GameObject("BootScene").AddComponent<BootScene>()._adMobBanner = banner;
    }
}
