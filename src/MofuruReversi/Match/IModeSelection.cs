namespace MofuruReversi.Match;

/// <summary>The mode choice the title's start button opens (bound by the menus).</summary>
public interface IModeSelection
{
    void Show();
}
