using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>Keeps its object shown exactly while another one is (a decoration that belongs to it).</summary>
public sealed class ShownWith : Component
{
    public GameObject Other { get; set; } = null!;

    /// <summary>The object shown and hidden; a component on an inactive object gets no frames, so it is a child of this one's.</summary>
    public GameObject Target { get; set; } = null!;

    protected internal override void Update()
    {
        bool shown = Other.ActiveSelf;
        if (Target.ActiveSelf != shown) Target.SetActive(shown);
    }
}
