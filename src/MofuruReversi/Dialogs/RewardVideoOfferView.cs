using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The offer behind the life display's "+": watch a video for a heart (yes / no), or, at today's limit, only OK.</summary>
public sealed class RewardVideoOfferView : Component
{
    public Text MessageText { get; set; } = null!;

    public Text RestText { get; set; } = null!;

    public Button YesButton { get; set; } = null!;

    public Button NoButton { get; set; } = null!;

    public Button OkButton { get; set; } = null!;
}
