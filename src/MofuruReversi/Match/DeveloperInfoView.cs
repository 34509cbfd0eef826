using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The developer information panel's widgets.</summary>
public sealed class DeveloperInfoView : Component
{
    public Button CloseButton { get; set; } = null!;
}
