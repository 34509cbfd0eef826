/*
 * Builds two dialogs for playing in a shared room, one showing an identifier to pass on and one
 * taking an identifier typed in. Both go on the canvas that OnlineCanvas gives for the scene, and
 * both use Field for the box around the identifier. Each dialog object carries a view, which holds
 * the controls, and a presenter. InstallBindings has to follow Build, since Bind looks the four
 * components up in the scene and throws if one is missing.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Scenes.MatchingScenePart;
using static MofuruReversi.Scenes.SceneBindings;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// Playing a friend: the room-creation dialog (the server's identifier, copy, discard) and the
/// room-entry dialog (type or paste the identifier, Enter sends it).
/// </summary>
public sealed class RoomScenePart : IScenePart
{
    private const float NarrowButton = 420;
    private static readonly Rgba FieldColor = Rgba.Hex("#FFF6E5");
    private static readonly Rgba PlaceholderColor = Rgba.Hex("#C4AE98");

    public void Build(Scene scene, GameAppOptions options)
    {
        var canvas = OnlineCanvas(scene);
        BuildCreateRoom(canvas);
        BuildEnterRoom(canvas);
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        Bind<CreateRoomDialogView>(services, scene);
        Bind<CreateRoomDialogPresenter>(services, scene);
        Bind<EnterRoomDialogView>(services, scene);
        Bind<EnterRoomDialogPresenter>(services, scene);
    }

    /// <summary>The pale rounded box the identifier sits in, in both dialogs.</summary>
    private static GameObject Field(GameObject card, string name, float cy)
    {
        // The box is 720 by 130, so content centred in it goes at 360, 65, as the callers' labels
        // do. Resizing it means moving those labels too.
        var box = Box(card, name, 450, cy, 720, 130);
        var image = box.AddComponent<Image>();
        image.Color = FieldColor;
        image.CornerRadius = 28;
        image.OutlineColor = Primary;
        image.OutlineWidth = 4;
        return box;
    }

    private static void BuildCreateRoom(GameObject canvas)
    {
        var dialog = Dialog(canvas, "CreateRoomDialog", 900, 960, out var card);
        const float cx = 450;
        CardTitle(card, "ルームをつくる");
        var view = dialog.AddComponent<CreateRoomDialogView>();
        view.ContentText = Label(card, "ContentText", Localize.Tr("このルームIDを相手につたえてね"), cx, 220, 800, 80, size: SmallSize);
        var field = Field(card, "RoomIdField", 360);
        // Here the box just displays the identifier, so it lets presses through; the entry dialog
        // leaves this setting alone because its box carries the InputField.
        field.GetRequiredComponent<Image>().RaycastTarget = false;
        view.RoomIdText = Label(field, "RoomIdText", "", 360, 65, 660, 100, size: 64, bold: true);
        view.CopyRoomIdButton = PillButton(card, "CopyRoomIdButton", Localize.Tr("IDをコピー"), cx, 530, 560);
        Label(card, "Waiting", Localize.Tr("相手が入るのを待っています…"), cx, 660, 800, 70, size: SmallSize);
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), cx, 760, NarrowButton);
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), cx, 860, NarrowButton, primary: false);
        dialog.AddComponent<CreateRoomDialogPresenter>();
        // The second button is where the focus ring starts, so a confirm key copies the identifier
        // first, while the first one is the way back.
        Keys(dialog, view.BackButton, view.CopyRoomIdButton);
    }

    private static void BuildEnterRoom(GameObject canvas)
    {
        var dialog = Dialog(canvas, "EnterRoomDialog", 900, 860, out var card);
        const float cx = 450;
        CardTitle(card, "ルームにはいる");
        Label(card, "ContentText", Localize.Tr("ルームIDを入力してね"), cx, 220, 800, 80, size: SmallSize);
        var box = Field(card, "RoomIdInput", 360);
        var input = box.AddComponent<InputField>();
        input.TextComponent = Label(box, "Text", "", 360, 65, 660, 100, size: 56, align: TextAlign.MiddleLeft);
        // Same place, size and alignment as the text label, so typed text appears exactly where
        // the placeholder stood.
        input.Placeholder = Label(box, "Placeholder", Localize.Tr("ルームID"), 360, 65, 660, 100, size: 56,
            align: TextAlign.MiddleLeft, color: PlaceholderColor);
        // Longer input is cut off at 64 characters, so an identifier must not exceed that.
        input.CharacterLimit = 64;
        var view = dialog.AddComponent<EnterRoomDialogView>();
        // Despite its name, GetInputField is a member that is assigned, and it holds the field
        // itself.
        view.GetInputField = input;
        // The caption's key comes from the presenter's own constant, so the label built here and
        // the presenter cannot drift apart.
        view.EnterRoomButton = PillButton(card, "EnterRoomButton", Localize.Tr(EnterRoomDialogPresenter.JoinKey), cx, 560, 560);
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), cx, 740, NarrowButton, primary: false);
        dialog.AddComponent<EnterRoomDialogPresenter>();
        Keys(dialog, view.BackButton, view.EnterRoomButton);
    }
}
