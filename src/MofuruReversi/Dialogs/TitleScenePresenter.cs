using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>Switches the title scene's camera, light and background; off when a match starts.</summary>
public sealed class TitleScenePresenter : Component
{
    public GameObject? MainCamera { get; set; }

    public GameObject? Light { get; set; }

    public GameObject? BackgroundImage { get; set; }

    public void SetActive(bool active)
    {
        MainCamera?.SetActive(active);
        Light?.SetActive(active);
        BackgroundImage?.SetActive(active);
    }
}
