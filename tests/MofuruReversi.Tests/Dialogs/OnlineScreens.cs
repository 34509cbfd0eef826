/*
 * Composes the paths by which the online tests address widgets, from the canvas down through
 * dialog and card to the widget. OnlineGame imports these constants statically and passes them to
 * its rig for visibility checks, clicks and text reads. Each child path is concatenated from its
 * parent's constant, so a renamed canvas or dialog is corrected in one place.
 */
namespace MofuruReversi.Tests.Dialogs;

/// <summary>Where the online dialogs' widgets are.</summary>
public static class OnlineScreens
{
    /// <summary>
    /// Prefix of the matching, random wait, timeout and room dialogs. Paths are plain strings, so a
    /// mismatch with the scene's object names shows up only when a test runs.
    /// </summary>
    private const string Online = "OnlineDialogCanvas";
    private const string Notices = "NoticeCanvas";

    public const string MatchingDialog = Online + "/MatchingDialog";
    public const string RandomMatchingButton = MatchingDialog + "/Card/RandomMatchingButton";
    public const string CreateRoomButton = MatchingDialog + "/Card/CreateRoomButton";
    public const string EnterRoomButton = MatchingDialog + "/Card/EnterRoomButton";
    public const string MatchingBackButton = MatchingDialog + "/Card/BackButton";

    public const string WaitRandom = Online + "/WaitRandomMatchingDialog";
    public const string WaitRandomText = WaitRandom + "/Card/ContentText";
    public const string TimeoutDialog = Online + "/TimeoutRandomMatchingDialog";
    public const string TimeoutOk = TimeoutDialog + "/Card/OkButton";

    public const string CreateRoom = Online + "/CreateRoomDialog";
    /// <summary>
    /// Becomes OnlineDialogCanvas/CreateRoomDialog/Card/RoomIdField/RoomIdText.
    /// OnlineGame.CreateRoom polls this text until it is not empty and returns it as the room
    /// identifier.
    /// </summary>
    public const string RoomIdText = CreateRoom + "/Card/RoomIdField/RoomIdText";
    public const string CopyRoomId = CreateRoom + "/Card/CopyRoomIdButton";
    public const string CreateRoomBack = CreateRoom + "/Card/BackButton";

    public const string EnterRoom = Online + "/EnterRoomDialog";
    public const string RoomIdInput = EnterRoom + "/Card/RoomIdInput";
    /// <summary>
    /// Ends in the same object name as the button that opens this dialog from the matching dialog;
    /// only the dialog segment tells the two apart.
    /// </summary>
    public const string EnterRoomOk = EnterRoom + "/Card/EnterRoomButton";
    public const string EnterRoomBack = EnterRoom + "/Card/BackButton";

    /// <summary>
    /// Sits on its own canvas, so it does not build on the online prefix.
    /// </summary>
    public const string WaitDialog = "WaitCanvas/WaitDialog";
    public const string WaitText = WaitDialog + "/Card/ContentText";
    public const string WaitOk = WaitDialog + "/Card/OkButton";
    public const string Indicator = "IndicatorCanvas/LoadingIndicator";
    public const string IndicatorText = Indicator + "/DisplayText";

    public const string Notice = Notices + "/NoticeDialog";
    public const string NoticeText = Notice + "/Card/ContentText";
    public const string NoticeCaption = Notice + "/Card/CaptionText";
    public const string NoticeOk = Notice + "/Card/OkButton";
    public const string NoticeYes = Notice + "/Card/YesButton";
    public const string NoticeNo = Notice + "/Card/NoButton";

    public const string Error = Notices + "/ErrorDialog";
    public const string ErrorText = Error + "/Card/ContentText";
    public const string ErrorEnglish = Error + "/Card/EnglishLine";
    public const string ErrorOk = Error + "/Card/OkButton";

    public const string Maintenance = Notices + "/MaintenanceDialog";
    public const string MaintenanceText = Maintenance + "/Card/ContentText";
    public const string MaintenanceOk = Maintenance + "/Card/OkButton";

    public const string NetworkStatus = "DeveloperCanvas/NetworkStatus";
    public const string DebugGame = "DeveloperCanvas/DebugGame";
}
