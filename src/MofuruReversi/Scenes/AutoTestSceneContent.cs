using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>A developer scene with no screen: the automatic test clients, and the raw WebSocket probe when asked for.</summary>
public sealed class AutoTestSceneContent(bool autoClients, bool webSocketProbe, Uri? probeUrl = null) : SceneContent
{
    public const string SceneName = "AutoTest";

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        if (autoClients) new GameObject("AutoTest").AddComponent<AutoTest>();
        if (webSocketProbe)
        {
            var probe = new GameObject("WSTestClient").AddComponent<WSTestClient>();
            if (probeUrl is not null) probe.Url = probeUrl;
        }
    }
}
