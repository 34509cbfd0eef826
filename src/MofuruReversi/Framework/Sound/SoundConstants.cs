/*
 * Ties screen events to clip names; each value matches a clip SoundSynthesizer makes, and
 * SoundManager logs a name it cannot find and plays nothing.
 */
namespace MofuruReversi.Framework.Sound;

/// <summary>The clip names every screen passes to the sound manager.</summary>
public static class SoundConstants
{
    public const string BGM_Title = "bgm_title";
    public const string SE_TapStart = "se_tap_start";
    public const string SE_TapUnit = "se_tap_unit";
    public const string SE_Win = "jingle_win";
    public const string SE_Lose = "jingle_lose";
    public const string SE_Draw = "jingle_draw";
    /// <summary>
    /// Shares the tap clip's name, so this event sounds like SE_TapUnit.
    /// </summary>
    public const string SE_BackButton = "se_tap_unit";
    public const string SE_TapNo = "se_tap_unit";
    public const string SE_TapYes = "se_tap_unit";
    public const string SE_TapButton = "se_tap_unit";
    public const string SE_PutStone = "se_tap_unit";
}
