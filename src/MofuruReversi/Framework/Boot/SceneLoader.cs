using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Boot;

/// <summary>Loads scenes by a short name under one folder of scene paths.</summary>
public sealed class SceneLoader
{
    public const string DefaultScenePath = "Quiz/Scenes/";

    private readonly GameHost _host;

    public SceneLoader(GameHost host) => _host = host;

    public string scenePath { get; } = DefaultScenePath;

    public void LoadScene(string sceneName) => _host.SceneManager.LoadScene(scenePath + sceneName);
}
