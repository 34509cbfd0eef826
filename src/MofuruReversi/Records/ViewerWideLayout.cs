using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Records;

/// <summary>
/// The viewer in the wide layout: the board half at the left and the moves and graph at the
/// right, both drawn larger to use the screen's height; in the portrait layout they stack as built.
/// </summary>
public sealed class ViewerWideLayout : Component
{
    public const float WideScale = 1.45f;

    public RectTransform BoardPanel { get; set; } = null!;

    public RectTransform SidePanel { get; set; } = null!;

    protected internal override void Awake()
    {
        // Centres as built: board half at y 580, the other at y 1460; both go to mid-height side by side.
        BoardPanel.WideShift = new Vector2(-700, Canvas.ReferenceHeight / 2 - 580);
        SidePanel.WideShift = new Vector2(720, Canvas.ReferenceHeight / 2 - 1460);
        Host.Screen.Changed += Arrange;
        Arrange();
    }

    protected internal override void OnDestroy() => Host.Screen.Changed -= Arrange;

    private void Arrange()
    {
        float scale = Host.Screen.IsWide ? WideScale : 1f;
        BoardPanel.Scale = scale;
        SidePanel.Scale = scale;
    }
}
