using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using Xunit.Abstractions;

namespace MofuruReversi.Tests.Match;

/// <summary>
/// Random clicks, drags, keys and typing at full speed through every screen the clicks reach
/// (title, menus, matches, the in-match menu, results, statistics, support), with failures
/// rethrown: nothing may fail, the game must still run, and the board must match its disks.
/// </summary>
public sealed class InputFuzzTests(ITestOutputHelper output)
{
    private const int Frames = 2400; // 38 s of game time a seed

    private static readonly GameKey[] Keys = Enum.GetValues<GameKey>();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_input_at_full_speed_breaks_nothing(int seed)
    {
        var random = new Random(seed);
        // A closed port: an online attempt fails at once instead of reaching someone's server.
        using var rig = MatchRig.Start(QuickMatchKind.None, language: seed % 2 == 0 ? "en" : "ja",
            configuration: ["--NetworkConfig:DevelopmentServerPort=1"]);
        int inputs = 0, doubles = 0, matches = 0;
        var clock = Stopwatch.StartNew();
        ReversiGameManager? lastManager = null;
        for (int frame = 0; frame < Frames && clock.Elapsed < TimeSpan.FromSeconds(8); frame++)
        {
            int burst = random.Next(0, 6);
            for (int i = 0; i < burst; i++) inputs += Enqueue(rig, random, ref doubles);
            rig.Tick();
            using (rig.Host.Enter())
            {
                if (ReversiGameManager.instance is { } m && m != lastManager)
                {
                    lastManager = m;
                    matches++;
                }
            }
        }

        // Still running: frames go on, a scene is loaded, and the board agrees with its disks.
        rig.Run(TimeSpan.FromSeconds(1));
        Assert.NotNull(rig.Host.SceneManager.ActiveScene);
        using (rig.Host.Enter())
        {
            if (ReversiGameManager.instance is { viewsShown: true } manager) AssertConsistent(manager);
        }
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level >= LogLevel.Error && e.Category.StartsWith("Platform.", StringComparison.Ordinal));
        output.WriteLine($"seed {seed}: {inputs} inputs ({doubles} double clicks) in {clock.Elapsed.TotalSeconds:F1} s, {matches} matches");
        Assert.True(inputs > 1000, $"only {inputs} inputs");
    }

    private static void AssertConsistent(ReversiGameManager manager)
    {
        var board = manager.board;
        var expected = board.DiskPositions(Player.Dark).Select(p => (p, 0f))
            .Concat(board.DiskPositions(Player.Light).Select(p => (p, 1f)))
            .OrderBy(d => d.p.x).ThenBy(d => d.p.z).ToList();
        var shown = manager.disks.Select(d => (d.Key, d.Value.destination))
            .OrderBy(d => d.Key.x).ThenBy(d => d.Key.z).ToList();
        Assert.Equal(expected, shown);
    }

    /// <summary>One random input; half the clicks aim at a button on screen, a few of those are double clicks in one frame.</summary>
    private static int Enqueue(MatchRig rig, Random random, ref int doubles)
    {
        var input = rig.Host.Input;
        switch (random.Next(10))
        {
            case < 5:
                var p = ButtonPoint(rig, random) ?? RandomPoint(random);
                input.Tap(p);
                if (random.Next(4) == 0)
                {
                    input.Tap(p);
                    doubles++;
                }
                return 1;
            case 5 or 6:
                var from = RandomPoint(random);
                input.Enqueue(new PointerEvent(PointerKind.Down, from));
                for (int i = 0; i < 4; i++) input.Enqueue(new PointerEvent(PointerKind.Move, RandomPoint(random)));
                input.Enqueue(new PointerEvent(random.Next(5) == 0 ? PointerKind.Leave : PointerKind.Up, RandomPoint(random)));
                return 1;
            case 7 or 8:
                input.EnqueueKey(new KeyPress(Keys[random.Next(Keys.Length)], Control: random.Next(6) == 0, Shift: random.Next(6) == 0));
                return 1;
            default:
                input.EnqueueText(((char)random.Next(0x20, 0x7F)).ToString());
                return 1;
        }
    }

    private static Vector2 RandomPoint(Random random) =>
        new((float)(random.NextDouble() * Canvas.ReferenceWidth), (float)(random.NextDouble() * Canvas.ReferenceHeight));

    private static Vector2? ButtonPoint(MatchRig rig, Random random)
    {
        var buttons = rig.Host.SceneManager.ActiveComponents<Button>().Where(b => b.Interactable && b.GameObject.RectTransform is not null).ToList();
        if (buttons.Count == 0) return null;
        var r = buttons[random.Next(buttons.Count)].RectTransform.WorldRect;
        return new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Y + (float)random.NextDouble() * r.Height);
    }
}
