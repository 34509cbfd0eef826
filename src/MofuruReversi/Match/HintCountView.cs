using System.Globalization;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// How many hints this game used, shown while the match offers hints (in the match's header and on
/// its result). The text is made again only when the number changes.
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

    private void Construct(HintPresenter? hint = null) => _hint = hint;

    protected internal override void Update()
    {
        bool on = _hint is { Offered: true };
        if (Shown.ActiveSelf != on) Shown.SetActive(on);
        if (!on || _hint!.Used == _shownCount) return;
        _shownCount = _hint.Used;
        Label.Value = string.Format(CultureInfo.InvariantCulture, Localize.Tr(Format), _shownCount);
    }
}
