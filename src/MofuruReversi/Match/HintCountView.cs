using System.Globalization;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// How many hints this game used, shown while the match offers hints (in the match's header and on
/// its result); in the header a short line while a hint is searched for. The text is made again
/// only when it changes.
/// </summary>
public sealed class HintCountView : Component
{
    private HintPresenter? _hint;
    private int _shownCount = -1;

    /// <summary>What is shown while hints are offered (a child of this object, which stays on to watch).</summary>
    public GameObject Shown { get; set; } = null!;

    public Text Label { get; set; } = null!;

    /// <summary>The line's localization key, with {0} for the number.</summary>
    public string Format { get; set; } = "ヒント {0}かい";

    /// <summary>The line shown instead while a hint is being searched for (localization key), or null.</summary>
    public string? SearchingLine { get; set; }

    private bool _shownSearching;

    private void Construct(HintPresenter? hint = null) => _hint = hint;

    protected internal override void Update()
    {
        bool on = _hint is { Offered: true };
        if (Shown.ActiveSelf != on) Shown.SetActive(on);
        if (!on) return;
        bool searching = SearchingLine is not null && _hint!.Searching;
        if (_hint!.Used == _shownCount && searching == _shownSearching) return;
        _shownCount = _hint.Used;
        _shownSearching = searching;
        Label.Value = searching ? Localize.Tr(SearchingLine!) : string.Format(CultureInfo.InvariantCulture, Localize.Tr(Format), _shownCount);
    }
}
