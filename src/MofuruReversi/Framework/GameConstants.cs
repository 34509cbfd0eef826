/*
 * Holds the fixed numbers that Life and LifeUIPresenter check hearts and daily videos against.
 */
namespace MofuruReversi.Framework;

public static class GameConstants
{
    public const int LifeMaxNum = 5;
    public const int InitialHeartNum = 5;
    public const int HeartNumRecoverByMovie = 1;
    public const int WatchPointAddedVideoTimesPerDay = 10;
    public const float DefaultVolume = -20f;
    public const string ApplicationVersion = "1.1.4";
}
