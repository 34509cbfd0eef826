namespace MofuruReversi.Scenes;

public enum QuickMatchKind { None, TwoPlayers, PlayBlack, PlayWhite }

/// <summary>Start-up choices from the command line (and tests).</summary>
public sealed class GameAppOptions
{
    /// <summary>Skip the menus and start this match on the first main-scene load.</summary>
    public QuickMatchKind QuickMatch { get; set; }

    /// <summary>Computer level for a quick match.</summary>
    public int Level { get; set; } = 3;

    /// <summary>"ja" or "en" to override the system language; null follows the system.</summary>
    public string? Language { get; set; }

    /// <summary>
    /// Folder of the save files: the window passes the player's data folder
    /// (<see cref="Framework.Save.SaveDataLocation.ResolveDataDirectory"/>); null keeps the saves in
    /// memory, so headless runs and tests never touch the player's files.
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>The mascot rests instead of bobbing (a screen with nothing moving, e.g. to measure an idle window).</summary>
    public bool StillMascot { get; set; }

    /// <summary>How long a random-matching search may take before the offline game is offered.</summary>
    public int RandomMatchingTimeoutMilliseconds { get; set; } = Dialogs.WaitRandomMatchingDialogPresenter.DefaultTimeoutMilliseconds;

    /// <summary>The developer overlays (connection state, game start): off in the product.</summary>
    public bool IsDebugMode { get; set; }

    /// <summary>The system fonts the game draws with, for the licences ("family (file)"); the window sets it once it found them.</summary>
    public Func<IReadOnlyList<string>> FontsInUse { get; set; } = static () => Array.Empty<string>();

    /// <summary>Extra configuration overrides ("Section:Key=value"), e.g. the server address.</summary>
    public IReadOnlyList<string> ConfigurationArgs { get; set; } = Array.Empty<string>();

    /// <summary>Whether the quick match was already started (only the first load starts it).</summary>
    internal bool QuickMatchConsumed { get; set; }

    public bool TakeQuickMatch(out QuickMatchKind kind)
    {
        kind = QuickMatch;
        if (QuickMatchConsumed || QuickMatch == QuickMatchKind.None) return false;
        QuickMatchConsumed = true;
        return true;
    }
}
