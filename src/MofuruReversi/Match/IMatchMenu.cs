namespace MofuruReversi.Match;

/// <summary>
/// The in-match menu the header's menu button opens and a keyboard take-back closes (bound by
/// the menus when they exist).
/// </summary>
public interface IMatchMenu
{
    void Show();

    void Hide();
}
