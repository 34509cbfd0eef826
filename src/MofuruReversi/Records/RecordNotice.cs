using MofuruReversi.Platform;

namespace MofuruReversi.Records;

/// <summary>A short line over every screen ("Transcript copied", why a paste opened nothing) that goes by itself.</summary>
public sealed class RecordNotice : Component
{
    public const float ShownSeconds = 2.5f;

    private float _left;

    public GameObject Plate { get; set; } = null!;

    public Text Label { get; set; } = null!;

    public string Shown => Plate.ActiveSelf ? Label.Value : "";

    public void Say(string line)
    {
        Label.Value = line;
        Plate.SetActive(true);
        _left = ShownSeconds;
    }

    protected internal override void Update()
    {
        if (!Plate.ActiveSelf) return;
        _left -= Host.Loop.DeltaTime;
        if (_left <= 0) Plate.SetActive(false);
    }
}
