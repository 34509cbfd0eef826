using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Lives;

/// <summary>The plain life display: the number of hearts and the time to the next one.</summary>
public sealed class LifeView : Component
{
    public Text LifeNumText { get; set; } = null!;

    public Text LifeRecoverTimeText { get; set; } = null!;
}
