using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Demo;

/// <summary>A demo board square: lighter under the pointer, marked where a move would be legal, a click drops a disk.</summary>
internal sealed class DemoSquare : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Material Normal { get; set; } = null!;
    public Material Pointed { get; set; } = null!;
    public Material Highlighted { get; set; } = null!;
    public bool Legal { get; set; }
    public Action<DemoSquare>? Clicked { get; set; }
    public int X { get; set; }
    public int Z { get; set; }

    private bool _pointed;

    public void OnPointerEnter() => _pointed = true;

    public void OnPointerExit() => _pointed = false;

    public void OnPointerClick() => Clicked?.Invoke(this);

    protected internal override void Update()
    {
        var mr = GetComponent<MeshRenderer>();
        if (mr is not null) mr.Material = _pointed ? Pointed : Legal ? Highlighted : Normal;
    }
}
