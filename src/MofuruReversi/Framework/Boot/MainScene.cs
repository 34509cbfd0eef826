namespace MofuruReversi.Framework.Boot;

/// <summary>The main scene's name and path, for whatever has to load it again.</summary>
public static class MainScene
{
    public const string Name = "MireloScene";
    public const string Path = "Mirelo/Scenes/MireloScene";
}
