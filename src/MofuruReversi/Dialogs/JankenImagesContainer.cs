using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>Shows one of its three pictures, picked at random when it starts.</summary>
public sealed class JankenImagesContainer : Component
{
    public List<Image> images { get; set; } = new();

    /// <summary>The index picked last; -1 before the first pick.</summary>
    public int ShownIndex { get; private set; } = -1;

    protected internal override void Start() => UpdateRandom();

    public void UpdateRandom()
    {
        if (images.Count != 3) throw new InvalidOperationException($"{Name} needs exactly three images, has {images.Count}");
        ShownIndex = Random.Shared.Next(3);
        foreach (var image in images) image.GameObject.SetActive(false);
        images[ShownIndex].GameObject.SetActive(true);
    }
}
