using System.Globalization;
using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// One real game window on a shared virtual display, driven through its layout report and real
/// pointer and key events. Its window sits at a place of its own, so two can be side by side.
/// </summary>
internal sealed class OnlineWindow : IDisposable
{
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Longer than a dialog's appear animation.</summary>
    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(350);

    private readonly GameProcess _game;
    private readonly Mouse _mouse;
    private readonly string _dir;

    public OnlineWindow(XvfbDisplay display, string dir, string language, int windowX, int serverPort, params string[] args)
    {
        _dir = dir;
        Language = language;
        // The window opens where its placement file says: side by side, never overlapping.
        var placement = Path.Combine(dir, "config", "MofuruReversi", "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(placement)!);
        File.WriteAllText(placement, $"{{\"X\":{windowX},\"Y\":0,\"Width\":540,\"Height\":960}}");
        _game = new GameProcess(GameEnvironment.For(display, dir),
        [
            "--lang", language, "--data-dir", Path.Combine(dir, "save"),
            "--set", "NetworkConfig:DevelopmentServerPort=" + serverPort.ToString(CultureInfo.InvariantCulture), .. args,
        ]);
        _mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60), _game.Pid);
    }

    public string Language { get; }

    public List<string> Shots { get; } = [];

    public JsonElement Layout() => _game.Layout(_dir);

    public JsonElement WaitFor(string what, Func<JsonElement, bool> condition, TimeSpan? timeout = null) =>
        _game.WaitFor(_dir, condition, timeout ?? StepTimeout, what);

    /// <summary>Waits until every one of <paramref name="buttons"/> can be pressed, then lets the dialog settle.</summary>
    public JsonElement Reach(string what, params string[] buttons)
    {
        WaitFor(what, l => buttons.All(b => Find(l, b) is { Interactable: true }), TimeSpan.FromSeconds(60));
        Thread.Sleep(SettleTime);
        return Layout();
    }

    public JsonElement ClickAndReach(string button, string what, params string[] buttons)
    {
        Click(button);
        return Reach(what + " after a click on " + button, buttons);
    }

    public void Click(string button)
    {
        var spot = Find(Layout(), button) ?? throw new InvalidOperationException($"{button} is not on screen:\n{Layout()}");
        Assert.True(spot.Interactable, $"{button} cannot be pressed");
        _mouse.Click(spot.X, spot.Y);
    }

    public void ClickAt(Spot spot) => _mouse.Click(spot.X, spot.Y);

    /// <summary>Clicks the text field whose path ends with <paramref name="pathEnd"/>, then sends it <paramref name="keys"/>.</summary>
    public void KeysInto(string pathEnd, params string[] keys)
    {
        var field = Field(Layout(), pathEnd) ?? throw new InvalidOperationException($"no field {pathEnd}");
        _mouse.Click(field.X, field.Y);
        WaitFor("the field focused", l => Field(l, pathEnd) is { Focused: true });
        _mouse.Keys(field.X, field.Y, keys);
    }

    public void TypeInto(string pathEnd, string text)
    {
        var field = Field(Layout(), pathEnd) ?? throw new InvalidOperationException($"no field {pathEnd}");
        _mouse.Click(field.X, field.Y);
        WaitFor("the field focused", l => Field(l, pathEnd) is { Focused: true });
        _mouse.Type(field.X, field.Y, text);
    }

    public void Focus() => _mouse.FocusWindow();

    /// <summary>Keys with the pointer over the window's middle.</summary>
    public void Keys(params string[] keys) => _mouse.Keys(270, 480, keys);

    public void Shot(string name)
    {
        var path = Path.Combine(RepoPaths.Screenshots, $"{name}-{Language}.png");
        _game.Capture(path);
        Shots.Add(path);
    }

    public bool Quit() => _game.Quit(TimeSpan.FromSeconds(20));

    public string Log => _game.Log;

    /// <summary>The active button whose path ends with <paramref name="pathEnd"/>, or null.</summary>
    public static Spot? Find(JsonElement layout, string pathEnd)
    {
        foreach (var b in layout.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal))
                return new Spot(b.GetProperty("name").GetString()!, b.GetProperty("x").GetDouble(), b.GetProperty("y").GetDouble(), null,
                    b.GetProperty("interactable").GetBoolean());
        return null;
    }

    public readonly record struct FieldSpot(double X, double Y, string Text, bool Focused);

    public static FieldSpot? Field(JsonElement layout, string pathEnd)
    {
        foreach (var f in layout.GetProperty("fields").EnumerateArray())
            if (f.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal))
                return new FieldSpot(f.GetProperty("x").GetDouble(), f.GetProperty("y").GetDouble(),
                    f.GetProperty("text").GetString()!, f.GetProperty("focused").GetBoolean());
        return null;
    }

    public void Dispose() => _game.Dispose();
}
