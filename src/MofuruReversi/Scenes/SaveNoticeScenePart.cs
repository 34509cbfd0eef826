using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>The notice that a save failed (or that a save file found gone was written afresh): a card just above the banner (the hearts at the top stay in view), over the dialogs, under the developer overlays.</summary>
public sealed class SaveNoticeScenePart : IScenePart
{
    public const int SortOrder = 350;
    public const string CardPath = "SaveNoticeCanvas/SaveNotice/Card";

    public void Build(Scene scene, GameAppOptions options)
    {
        var root = DialogFactory.CanvasRoot("SaveNoticeCanvas", SortOrder);
        var notice = Stretch(root, "SaveNotice");
        const float w = 1040, h = 300;
        var card = Box(notice, "Card", Canvas.ReferenceWidth / 2, 1755 - h / 2, w, h);
        var image = card.AddComponent<Image>();
        image.Color = Rgba.White;
        image.CornerRadius = DialogFactory.CardRadius;
        image.OutlineColor = Primary;
        image.OutlineWidth = 4;
        image.ShadowOffset = 8;
        image.ShadowColor = Rgba.Black.WithAlpha(0.2f);
        var message = Label(card, "Message", Localize.Tr(SaveTroubleNotice.Message), w / 2, 90, w - 60, 150, DialogFactory.SmallSize, maxLines: 3);
        var ok = PillButton(card, "OkButton", "OK", w / 2, h - 80, 300);
        var presenter = notice.AddComponent<SaveTroubleNotice>();
        presenter.Card = card;
        presenter.OkButton = ok;
        presenter.MessageText = message;
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
    }
}
