namespace MofuruReversi.Framework.Ui;

/// <summary>
/// Names of the pictures the scenes ask for. The window's artwork code paints each one; an
/// unknown name is drawn as a plain placeholder and logged once.
/// </summary>
public static class SpriteNames
{
    public const string Background = "background";

    // Turn badges, drawn in the colour of the side to move (the "you" and CPU ones come in both);
    // the Japanese picture carries an English subtitle.
    public const string TurnBlackJp = "turn_black_jp";
    public const string TurnWhiteJp = "turn_white_jp";
    public const string TurnYouJp = "turn_you_jp";
    public const string TurnYouWhiteJp = "turn_you_white_jp";
    public const string TurnCpuJp = "turn_cpu_jp";
    public const string TurnCpuWhiteJp = "turn_cpu_white_jp";

    // Result ribbons, Japanese (with English subtitle) and English.
    public const string ResultBlackWinJp = "result_black_win_jp";
    public const string ResultWhiteWinJp = "result_white_win_jp";
    public const string ResultYouWinJp = "result_you_win_jp";
    public const string ResultCpuWinJp = "result_cpu_win_jp";
    public const string ResultDrawJp = "result_draw_jp";
    public const string ResultBlackWinEn = "result_black_win_en";
    public const string ResultWhiteWinEn = "result_white_win_en";
    public const string ResultYouWinEn = "result_you_win_en";
    public const string ResultCpuWinEn = "result_cpu_win_en";
    public const string ResultDrawEn = "result_draw_en";

    public const string DiskBlack = "disk_black";
    public const string DiskWhite = "disk_white";
    public const string MarkerYou = "marker_you";

    public const string Mofuru = "mofuru";
    public const string MofuruHappy = "mofuru_happy";
    public const string MofuruSad = "mofuru_sad";
    public const string SpeechBubble = "speech_bubble";

    public const string LogoJp = "logo_jp";
    public const string LogoEn = "logo_en";

    public const string IconMenu = "icon_menu";
    public const string IconBoard = "icon_board";
    public const string IconBack = "icon_back";
    public const string IconClose = "icon_close";
    public const string IconCopy = "icon_copy";
    public const string IconStats = "icon_stats";
    public const string IconSupport = "icon_support";
    public const string IconCrown = "icon_crown";

    public const string CaptionTitleBackJp = "caption_titleback_jp";
    public const string CaptionTitleBackEn = "caption_titleback_en";

    public const string HeartFull = "heart_full";
    public const string HeartEmpty = "heart_empty";

    public const string Loading0 = "loading_0";
    public const string Loading1 = "loading_1";
}
