using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Online.Fakes;

namespace MofuruReversi.Tests.Match;

/// <summary>The game with its online clients on a fake connection, brought to an online match start.</summary>
public static class OnlineMatch
{
    /// <summary>
    /// What the online button and the matching dialogs leave behind, then the match host's start:
    /// the game-start request is sent and the match waits for the server's answer.
    /// </summary>
    public static MatchRig Start(FakeOnline online)
    {
        var rig = MatchRig.Start(QuickMatchKind.None, appServices: s =>
        {
            s.AddSingleton(online.Memory);
            s.AddSingleton(online.Reversi);
            s.AddSingleton(new MemoryNetworkSettings());
        });
        online.Up();
        rig.Host.AppServices.GetRequiredService<MemoryGameSettings>().GameMode = MemoryGameMode.Online;
        using (rig.Host.Enter())
        {
            var settings = ReversiGameSettings.Instance!;
            settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
            settings.IsOnline = true;
            // The mode dialog has put the title away by the time a match starts.
            rig.Component<MofuruReversiTitlePresenter>().Hide();
            rig.Component<OfflineGamePresenter>().Show();
        }
        rig.Tick();
        return rig;
    }

    /// <summary>A server event, delivered on the game's main thread as the session client does.</summary>
    public static void Server(MatchRig rig, FakeOnline online, string name, string? json = null)
    {
        using (rig.Host.Enter()) online.Socket.Raise(name, json);
        rig.Tick();
    }
}
