using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Ports;

/// <summary>Saves what the window shows: the game draws one frame into an image and writes it as PNG.</summary>
public sealed class WindowScreenCapture(Func<string, bool> capture) : IScreenCapture
{
    public bool CapturePng(string path) => capture(path);
}
