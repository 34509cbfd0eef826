/*
 * Checks that the title mascot's Nudge offset keeps changing while the game runs, drops to zero
 * while the host is paused and moves again after it resumes.
 */
using System.Numerics;
using MofuruReversi.Match;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

public sealed class MascotBobTests
{
    [Fact]
    public void The_title_mascot_rests_while_the_game_is_paused_and_bobs_again_after()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        var mascot = rig.Scene.FindComponents<MascotBob>(includeInactive: false).First().RectTransform;
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 20; i++)
        {
            rig.Tick();
            seen.Add(mascot.Nudge);
        }
        Assert.True(seen.Count > 5, "the mascot should move while the window has focus");

        rig.Host.Pause(true);
        rig.Tick();
        // Taken after a single paused frame and compared again a second later, so the mascot must
        // stop at once and stay still.
        var resting = mascot.Nudge;
        rig.Run(TimeSpan.FromSeconds(1));
        Assert.Equal(Vector2.Zero, resting);
        Assert.Equal(Vector2.Zero, mascot.Nudge);

        rig.Host.Pause(false);
        rig.Run(TimeSpan.FromMilliseconds(300));
        Assert.NotEqual(Vector2.Zero, mascot.Nudge);
    }
}
