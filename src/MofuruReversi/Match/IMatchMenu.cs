namespace MofuruReversi.Match;

/// <summary>The in-match menu the header's menu button opens (bound by the menus when they exist).</summary>
public interface IMatchMenu
{
    void Show();
}
