using MofuruReversi.Platform;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Framework.Boot;

/// <summary>
/// Made once at start-up, before any screen reads the save data: it prepares the save data
/// (a first launch writes the starting values) and lives for the whole run.
/// </summary>
public sealed class ApplicationEntryPoint : SingletonComponent<ApplicationEntryPoint>
{
    protected internal override void Awake()
    {
        var root = GameObject;
        while (root.Parent is not null) root = root.Parent;
        if (!root.SurvivesSceneLoad) root.DontDestroyOnLoad();
        SaveDataManager.Require(Host).Initialize();
    }
}
