namespace MofuruReversi.Match;

/// <summary>The first-or-second choice the level window goes back to (bound by the menus).</summary>
public interface IMoveSelection
{
    void Show();
}
