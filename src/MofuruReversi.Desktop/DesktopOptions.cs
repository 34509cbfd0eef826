/*
 * Turns the command line into one options object and starts nothing itself. Parse walks the
 * arguments from left to right, lets a switch store each value and stops at the first bad one. Its
 * local functions share the loop index and the error text: Next fetches an option's value, while
 * FullPath and Seconds check it and return null once an error is set. The object comes back even
 * after an error, holding whatever was read before it, so a caller has to look at the error first.
 */
using System.Globalization;
using MofuruReversi.Scenes;

namespace MofuruReversi.Desktop;

/// <summary>What the command line asked of the window (the game's own choices go into <see cref="App"/>).</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Parse writes into this instance, so a setting that no argument names keeps the default
    /// GameAppOptions gives it.
    /// </summary>
    public GameAppOptions App { get; } = new();

    /// <summary>Save a PNG of the window to this file …</summary>
    public string? CapturePath { get; set; }

    /// <summary>… this many seconds after start.</summary>
    public double CaptureAfterSeconds { get; set; } = 3;

    /// <summary>
    /// Null unless --exit-after is given; zero is an accepted value and differs from null.
    /// </summary>
    public double? ExitAfterSeconds { get; set; }

    /// <summary>Frame measurements are written here as JSON when the game ends.</summary>
    public string? StatsPath { get; set; }

    /// <summary>Window-pixel centres of the board squares and buttons are written here (automation).</summary>
    public string? LayoutPath { get; set; }

    /// <summary>Read automation commands (capture, layout, quit) from standard input.</summary>
    public bool ControlStdin { get; set; }

    /// <summary>A fixed window size; the remembered placement is then neither read nor written.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Show a built-in test scene instead of the game ("board" or "gallery").</summary>
    public string? Demo { get; set; }

    /// <summary>
    /// Parsing goes on after --help, so "--help --nonsense" sets this and also reports an error.
    /// </summary>
    public bool ShowHelp { get; set; }

    /// <summary>Start fullscreen (F11 or Alt+Enter toggles it in the window).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Run this many automatic test clients against the match server, without a window.</summary>
    public int? AutoTestClients { get; set; }

    /// <summary>Run the raw WebSocket probe of the local server, without a window.</summary>
    public bool WebSocketProbe { get; set; }

    /// <summary>Write every picture as a PNG into this folder and exit (artwork review).</summary>
    public string? DumpArtDirectory { get; set; }

    /// <summary>Write the program's icon (PNGs and a Windows .ico) into this folder and exit (the packages' icons).</summary>
    public string? IconDirectory { get; set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option or a changed limit has to be edited in
    /// both places. Some accepted options, such as --demo and --dump-art, are not listed. The
    /// closing quotes' indentation is stripped from each line, so "Usage:" prints at the left edge.
    /// </summary>
    public const string Usage = """
        Usage: MofuruReversi.Desktop [options]
          --quick-match pvp|black|white  start a match at once (two players, or you as black/white)
          --level N                      computer level 1-10, or 11 for Master, for --quick-match
                                         (default 3)
          --lang ja|en                   language instead of the system's
          --data-dir PATH                folder for the save files
          --capture PATH                 save a PNG of the window ...
          --capture-after SECONDS        ... this long after start (default 3)
          --exit-after SECONDS           quit after this long
          --stats PATH                   write frame measurements as JSON at exit
          --layout PATH                  write window-pixel centres of squares and buttons as JSON
          --control-stdin                take automation commands on standard input
                                         (capture PATH | layout PATH | frames | quit)
          --window WIDTHxHEIGHT          fixed window size (placement is not remembered)
          --fullscreen                   start fullscreen (F11 or Alt+Enter toggles it)
          --set Section:Key=value        configuration override (repeatable)
          --still                        the mascot rests instead of bobbing
          --debug-overlay                developer overlays: server environment, connection state, game start
          --matching-timeout SECONDS     how long a random-matching search waits (default 180)
          --autotest [N]                 developers: N automatic clients (default 100, one a
                                         second) play the match server, no window; waits are
                                         --set AutoTest:RequestCommandTimeMergin=SECONDS etc.
          --wstest                       developers: raw WebSocket probe of the local server;
                                         a line "s" on standard input sends a test text
          --paint-icons DIR              packaging: write the program's icon (PNG 64-512, .ico) and exit
        """;

    /// <summary>Parses the arguments; a message for the first bad one, else null.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        var overrides = new List<string>();
        // A local stands in for the out parameter while parsing, because C# does not let local
        // functions use an out parameter. It also ends the loop as soon as it is set.
        string? err = null;
        for (int i = 0; i < args.Count && err is null; i++)
        {
            string a = args[i];
            string? Next()
            {
                // Advancing i here keeps the value from being read as an option on the next turn.
                // The next argument is taken whatever it looks like: in "--level --still" the
                // value is "--still", and the level check then rejects it by name.
                if (i + 1 < args.Count) return args[++i];
                err = $"{a} needs a value";
                return null;
            }
            switch (a)
            {
                case "--quick-match":
                    var kind = Next();
                    if (kind is null) break;
                    o.App.QuickMatch = kind switch
                    {
                        "pvp" => QuickMatchKind.TwoPlayers,
                        "black" => QuickMatchKind.PlayBlack,
                        "white" => QuickMatchKind.PlayWhite,
                        _ => QuickMatchKind.None,
                    };
                    // None doubles as the mark for an unknown word, so it cannot be asked for by
                    // name. A missing value has already left the case above with its own message.
                    if (o.App.QuickMatch == QuickMatchKind.None) err = $"--quick-match takes pvp, black or white, not '{kind}'";
                    break;
                case "--level":
                    if (Next() is { } lv)
                    {
                        // NumberStyles.None admits digits only, so "+3", "-3" and " 3" are
                        // refused. The upper bound comes from MasterLevel, but the 10 and 11 in
                        // the message and the usage text are written out and must be changed with
                        // it.
                        if (int.TryParse(lv, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= Match.ReversiGameSettings.MasterLevel) o.App.Level = level;
                        else err = $"--level takes 1 to 10, or 11 for Master, not '{lv}'";
                    }
                    break;
                case "--lang":
                    if (Next() is { } lang)
                    {
                        if (lang is "ja" or "en") o.App.Language = lang;
                        else err = $"--lang takes ja or en, not '{lang}'";
                    }
                    break;
                case "--data-dir":
                    // Next runs first; when it returns null its message is already set, and
                    // FullPath passes the null through. The path is made absolute now, so a later
                    // change of the working directory does not move the target.
                    if (FullPath(a, Next()) is { } dir) o.App.DataDirectory = dir;
                    break;
                case "--capture":
                    if (FullPath(a, Next()) is { } cap) o.CapturePath = cap;
                    break;
                case "--capture-after":
                    if (Seconds(a, Next()) is { } ca) o.CaptureAfterSeconds = ca;
                    break;
                case "--exit-after":
                    if (Seconds(a, Next()) is { } ea) o.ExitAfterSeconds = ea;
                    break;
                case "--stats":
                    if (FullPath(a, Next()) is { } st) o.StatsPath = st;
                    break;
                case "--layout":
                    if (FullPath(a, Next()) is { } la) o.LayoutPath = la;
                    break;
                case "--control-stdin":
                    o.ControlStdin = true;
                    break;
                case "--debug-overlay":
                    o.App.IsDebugMode = true;
                    break;
                case "--matching-timeout":
                    if (Next() is { } mt)
                    {
                        // Zero is refused here, unlike in Seconds. The cap also keeps the
                        // conversion within an int: 86400 seconds is 86,400,000 ms, and 2.5
                        // becomes 2500. NaN fails the range pattern.
                        if (double.TryParse(mt, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds is > 0 and <= 86400)
                            o.App.RandomMatchingTimeoutMilliseconds = (int)(seconds * 1000);
                        else err = $"--matching-timeout takes a number of seconds up to 86400, not '{mt}'";
                    }
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--window":
                    if (Next() is { } ws)
                    {
                        // The separator is a lower-case x only: "540x960" gives two parts,
                        // "540X960" one and "1x2x3" three, and anything but two is refused. Both
                        // sizes must also lie within their limits, 90 to 16384 wide and 160 to
                        // 16384 high.
                        var parts = ws.Split('x');
                        if (parts.Length == 2
                            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
                            o.WindowSize = (w, h);
                        else err = $"--window takes WIDTHxHEIGHT, not '{ws}'";
                    }
                    break;
                case "--set":
                    if (Next() is { } kv)
                    {
                        // The test for '=' comes first because it proves the string is not empty,
                        // which kv[0] needs. "A:B=" passes with an empty value and "=x" does not;
                        // whether the key exists is not checked.
                        if (kv.Contains('=', StringComparison.Ordinal) && kv[0] != '=') overrides.Add(kv);
                        else err = $"--set takes Section:Key=value, not '{kv}'";
                    }
                    break;
                case "--demo":
                    if (Next() is { } demo)
                    {
                        if (demo is "board" or "gallery" or "dialog") o.Demo = demo;
                        else err = $"--demo takes board, gallery or dialog, not '{demo}'";
                    }
                    break;
                case "--still":
                    o.App.StillMascot = true;
                    break;
                case "--dump-art":
                    if (FullPath(a, Next()) is { } da) o.DumpArtDirectory = da;
                    break;
                case "--paint-icons":
                    if (FullPath(a, Next()) is { } pi) o.IconDirectory = pi;
                    break;
                case "--autotest":
                    o.AutoTestClients = 100;
                    // The count is optional, so the next argument is looked at before it is taken.
                    // "--autotest --still" keeps 100 and leaves --still for the next turn, while
                    // "--autotest 5" gives 5. "-5" does not begin with two dashes, so it is taken
                    // as the count and refused.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string n = args[++i];
                        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count >= 1) o.AutoTestClients = count;
                        else err = $"--autotest takes a number of clients, not '{n}'";
                    }
                    break;
                case "--wstest":
                    o.WebSocketProbe = true;
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    // Names must match exactly, case included; a stray word that no option
                    // consumed ends up here too.
                    err = $"unknown option '{a}'";
                    break;
            }
        }
        // The overrides keep their command-line order, repeats included; without --set the list is
        // empty, not null.
        o.App.ConfigurationArgs = overrides;
        error = err;
        return o;

        string? FullPath(string option, string? s)
        {
            // Null means Next has already reported the missing value, and going on would replace
            // that message.
            if (s is null) return null;
            try
            {
                // A blank value skips the return and reaches the same message as a path the
                // platform rejects. Exceptions outside the filter are passed on to the caller.
                if (s.Trim().Length > 0) return Path.GetFullPath(s);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                // Said below, like an empty value.
            }
            err = $"{option} needs a path, not '{s}'";
            return null;
        }

        double? Seconds(string option, string? s)
        {
            if (s is null) return null;
            // Invariant culture makes "2.5" read the same on every system, and "2,5" is refused.
            // Zero is allowed. NaN fails the comparison with 0, and IsFinite turns away infinity,
            // which a comparison alone would let through.
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && double.IsFinite(v)) return v;
            err = $"{option} takes a number of seconds, not '{s}'";
            return null;
        }
    }
}
