/*
 * Holds the shared colours as read-only values set once, when the class is initialised. Painting
 * code such as MascotArt reads them directly and derives tints with WithAlpha or Lerp, so editing
 * an entry recolours everything painted from it.
 */
namespace MofuruReversi.Desktop.Art;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Col Paper = Col.Hex("#FFF6E5");
    public static readonly Col PaperEdge = Col.Hex("#F3E2C4");
    public static readonly Col Cocoa = Col.Hex("#4A3426");
    public static readonly Col CocoaSoft = Col.Hex("#8A6A55");
    public static readonly Col Apricot = Col.Hex("#F29B4B");
    public static readonly Col ApricotDeep = Col.Hex("#D9823A");
    public static readonly Col ApricotLight = Col.Hex("#FFC78E");
    public static readonly Col Felt = Col.Hex("#2E7D4F");
    public static readonly Col Wood = Col.Hex("#8A5A2B");
    public static readonly Col WoodLight = Col.Hex("#B07A43");
    public static readonly Col DiskDark = Col.Hex("#1F1F24");
    public static readonly Col DiskLight = Col.Hex("#F7F5F0");
    public static readonly Col DiskRim = Col.Hex("#D8D4CC");
    public static readonly Col Cream = Col.Hex("#FFF1D6");
    /// <summary>
    /// Lower end of the gradient that starts at Cream on the mascot's feet and ears; change the two
    /// together to keep the shading.
    /// </summary>
    public static readonly Col CreamShade = Col.Hex("#F0D9B0");
    public static readonly Col CreamLine = Col.Hex("#C9A27A");
    public static readonly Col Belly = Col.Hex("#FFFBF2");
    public static readonly Col Blush = Col.Hex("#FF9FA6");
    /// <summary>
    /// Also the ink for the mascot's mouths, closed eyes and brows, not just its open eyes.
    /// </summary>
    public static readonly Col Eye = Col.Hex("#33241C");
    public static readonly Col Heart = Col.Hex("#FF6F86");
    public static readonly Col HeartDeep = Col.Hex("#E04E69");
    public static readonly Col Sky = Col.Hex("#7FB6E8");
    public static readonly Col Mint = Col.Hex("#7CCFA6");
    public static readonly Col Lemon = Col.Hex("#FFD65C");
    public static readonly Col Lilac = Col.Hex("#B79CF0");
    public static readonly Col Slate = Col.Hex("#8E9AAF");
    public static readonly Col SlateDeep = Col.Hex("#6B7890");
    /// <summary>
    /// Given as components from 0 to 1 because it carries its own alpha, 0.28.
    /// </summary>
    public static readonly Col Shadow = new(0.29f, 0.2f, 0.15f, 0.28f);
}
