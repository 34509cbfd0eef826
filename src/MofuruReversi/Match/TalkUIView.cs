using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The mascot's speech bubble.</summary>
public sealed class TalkUIView : Component
{
    public Text MessageText { get; set; } = null!;
}
