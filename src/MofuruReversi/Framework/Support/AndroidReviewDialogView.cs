using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Support;

/// <summary>The review dialog's buttons.</summary>
public sealed class AndroidReviewDialogView : Component
{
    /// <summary>Send a request or complaint instead.</summary>
    public Button RequestButton { get; set; } = null!;

    public Button ReviewButton { get; set; } = null!;

    public Button NotReviewButton { get; set; } = null!;
}
