using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>One game driven screen by screen: click a button found in the layout report, wait for the next screen, take its picture.</summary>
internal sealed class ScreenFlow(GameProcess game, Mouse mouse, string dir, string language)
{
    /// <summary>Longer than a dialog's appear animation: clicks and pictures wait for the card to settle.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(350);

    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    public List<string> Shots { get; } = [];

    public JsonElement WaitFor(string what, Func<JsonElement, bool> condition, TimeSpan timeout) => game.WaitFor(dir, condition, timeout, what);

    /// <summary>Waits until every one of <paramref name="buttons"/> is on screen and can be pressed, then lets the dialog settle.</summary>
    public JsonElement Reach(string what, TimeSpan timeout, params string[] buttons)
    {
        WaitFor(what, l => buttons.All(b => ButtonAt(l, b) is { Interactable: true }), timeout);
        Settle();
        return game.Layout(dir);
    }

    public JsonElement ClickAndReach(string button, string what, params string[] buttons)
    {
        Click(button);
        return Reach(what + " after a click on " + button, StepTimeout, buttons);
    }

    public void Click(string button)
    {
        var layout = game.Layout(dir);
        var spot = ButtonAt(layout, button) ?? throw new InvalidOperationException($"{button} is not on screen:\n{layout}");
        Assert.True(spot.Interactable, $"{button} cannot be pressed");
        mouse.Click(spot.X, spot.Y);
    }

    public void Settle() => Thread.Sleep(SettleTime);

    public void Shot(string name)
    {
        var path = Path.Combine(RepoPaths.Screenshots, $"{name}-{language}.png");
        game.Capture(path);
        Shots.Add(path);
    }
}
