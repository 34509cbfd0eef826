using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>Where the menus' widgets are, and the one way the tests press them: a real tap.</summary>
public static class Menus
{
    public const string Title = "TitleCanvas/Title";
    public const string StartButton = Title + "/StartButton";
    public const string TitleHeader = "TitleCanvas/TitleHeader";
    public const string VersionLabel = Title + "/VersionLabel";

    public const string ModeDialog = "DialogCanvas/ModeDialog";
    public const string OffilineButton = ModeDialog + "/Card/OffilineButton";
    public const string OnlineButton = ModeDialog + "/Card/OnlineButton";
    public const string Offiline2PButton = ModeDialog + "/Card/Offiline2PButton";
    public const string StatsButton = ModeDialog + "/Card/StatsButton";
    public const string ModeBackButton = ModeDialog + "/Card/BackButton";

    public const string MoveDialog = "DialogCanvas/MoveDialog";
    public const string FirstButton = MoveDialog + "/Card/FirstButton";
    public const string SecondButton = MoveDialog + "/Card/SecondButton";
    public const string MoveBackButton = MoveDialog + "/Card/BackButton";

    public const string LevelWindow = "DialogCanvas/LevelWindow";
    public const string LevelContent = LevelWindow + "/Card/Content";
    public const string LevelBackButton = LevelWindow + "/Card/BackButton";

    public const string StatsDialog = "DialogCanvas/StatsDialog";
    public const string StatsClose = StatsDialog + "/Card/CloseButton";

    public const string MatchHost = "MatchMenuCanvas/OfflineGame";
    public const string Menu = "MatchMenuCanvas/Menu";
    public const string MenuTitleBack = Menu + "/Card/TitleBackButton";
    public const string MenuClose = Menu + "/Card/CloseButton";
    public const string TitleBack = "MatchMenuCanvas/TitleBack";
    public const string Yes = TitleBack + "/Card/YesButton";
    public const string No = TitleBack + "/Card/NoButton";

    public const string MatchRoot = MatchScenePart.RootName;
    public const string HeaderMenuButton = MatchRoot + "/MatchCanvas/Header/MenuButton";

    public static string LevelButton(int level) => LevelContent + "/LevelButton" + level;

    /// <summary>
    /// Finds the button at <paramref name="path"/>, checks that a tap on the middle of it would
    /// reach it (nothing drawn over it takes the pointer), and taps it; the tap is handled in
    /// the frame that follows.
    /// </summary>
    public static void Click(this MatchRig rig, string path)
    {
        var target = rig.Find(path);
        var button = target.GetRequiredComponent<Button>();
        Assert.True(button.IsActiveAndEnabled, $"{path} is not on screen");
        Assert.True(button.Interactable, $"{path} does not take clicks");
        var hit = rig.Host.Input.RaycastUI(target.RectTransform!.WorldRect.Center);
        Assert.True(hit is not null && (hit.GameObject == target || hit.GameObject.Parent == target),
            $"a tap on {path} lands on {hit?.GameObject.Path ?? "nothing"}");
        rig.TapObject(path);
    }

    public static void Key(this MatchRig rig, GameKey key)
    {
        rig.Host.Input.EnqueueKey(new KeyPress(key));
        rig.Tick();
    }

    public static ReversiGameSettings Settings(this MatchRig rig)
    {
        using (rig.Host.Enter()) return ReversiGameSettings.Instance!;
    }

    /// <summary>
    /// Frames until <paramref name="done"/> holds, giving the computer's worker real time to
    /// finish between them (the clock is manual, the search is not).
    /// </summary>
    public static bool WaitFor(this MatchRig rig, Func<bool> done, int frames = 3000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Thread.Sleep(1);
            rig.Tick();
        }
        return done();
    }
}
