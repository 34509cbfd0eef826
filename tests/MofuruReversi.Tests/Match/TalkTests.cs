/*
 * Checks the mascot's trivia bubble: the form of the lines, the moments at which TalkUI draws one,
 * and the language shown. The timing tests compare DrawCount rather than text, because a random
 * draw may repeat a line. Against the computer a draw belongs to the start of the person's turn;
 * with two people each change of turn brings one.
 */
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

public sealed class TalkTests
{
    private const string Message = MatchScenePart.RootName + "/MatchCanvas/Mascot/Bubble/MessageText";

    [Fact]
    public void Trivia_lines_have_the_products_form()
    {
        var lines = TalkUI.random_talks;
        Assert.Equal(TalkUI.RANDOM_TALK_NUM, lines.Count);
        Assert.Equal(39, lines.Select(l => l.Ja).Distinct().Count());
        foreach (var line in lines)
        {
            Assert.InRange(line.Ja.Length, 15, 32);
            Assert.DoesNotContain('\n', line.Ja);
            // The last argument is the failure message, so a bad entry is named by its Japanese
            // text, also when the English is the blank one.
            Assert.False(line.Ja.EndsWith('。'), line.Ja);
            Assert.False(string.IsNullOrWhiteSpace(line.En), line.Ja);
            Assert.DoesNotContain('\n', line.En);
        }
        // 31 + 3 + 5 makes 39, the number of distinct lines above, so adding a line or changing
        // its ending means updating these counts too.
        Assert.Equal(31, lines.Count(l => l.Ja.EndsWith('す')));
        Assert.Equal(3, lines.Count(l => l.Ja.EndsWith('た')));
        Assert.Equal(5, lines.Count(l => l.Ja.EndsWith('！')));
    }

    [Fact]
    public void Against_the_computer_a_line_is_drawn_when_the_persons_turn_begins_only()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack);
        var talk = rig.Component<TalkUI>();
        Assert.Equal(1, talk.DrawCount); // the indicator's start: the person moves first
        var line = rig.TextAt(Message);
        Assert.NotEqual("", line);

        rig.TapSquare(2, 4);
        // The turn is now the computer's, so the count stays at 1 until its reply gives the turn
        // back.
        Assert.Equal(1, talk.DrawCount);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Dark, TimeSpan.FromSeconds(2)));
        Assert.Equal(2, talk.DrawCount);
        Assert.Equal(TalkUI.random_talks[talk.LastIndex].Ja, rig.TextAt(Message));
    }

    [Fact]
    public void Moving_second_the_first_line_comes_after_the_computers_move()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayWhite, level: 1);
        var talk = rig.Component<TalkUI>();
        Assert.Equal(0, talk.DrawCount);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, TimeSpan.FromSeconds(2)));
        Assert.Equal(1, talk.DrawCount);
    }

    [Fact]
    public void Two_people_get_a_new_line_after_every_move_and_pass()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var talk = rig.Component<TalkUI>();
        rig.TapSquare(2, 4);
        rig.TapSquare(2, 3);
        // One draw at the start and one for each of the two moves. Loading a position below adds
        // none, so the pass makes it 4.
        Assert.Equal(3, talk.DrawCount);
        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        rig.TapObject(MatchScenePart.RootName + "/MatchCanvas/Header/PassButton");
        Assert.Equal(4, talk.DrawCount);
    }

    [Theory]
    [InlineData("ja", false)]
    [InlineData("en", true)]
    [InlineData("fr", true)]
    public void The_bubble_speaks_the_players_language(string language, bool english)
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, language: language);
        var talk = rig.Component<TalkUI>();
        // Held to the end of the test because drawRandomText is called directly here; it is
        // released before the rig, as usings are disposed in reverse order.
        using var _ = rig.Host.Enter();
        for (int i = 0; i < 5; i++)
        {
            talk.drawRandomText();
            Assert.InRange(talk.LastIndex, 0, 38);
            var line = TalkUI.random_talks[talk.LastIndex];
            Assert.Equal(english ? line.En : line.Ja, rig.TextAt(Message));
        }
    }
}
