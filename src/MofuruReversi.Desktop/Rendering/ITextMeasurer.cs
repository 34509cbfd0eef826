namespace MofuruReversi.Desktop.Rendering;

/// <summary>Measures the advance width of part of a string at a pixel size.</summary>
public interface ITextMeasurer
{
    float Width(string text, int start, int length, float sizePx, bool bold);
}
