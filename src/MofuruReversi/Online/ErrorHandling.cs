using MofuruReversi.Platform;
using MofuruReversi.Framework.Boot;

namespace MofuruReversi.Online;

/// <summary>The one recovery of the online flow: start the main scene afresh, back at the title.</summary>
public sealed class ErrorHandling
{
    private readonly GameHost _host;

    public ErrorHandling(GameHost host) => _host = host;

    public void FatalError() => _host.SceneManager.LoadScene(MainScene.Path);
}
