namespace MofuruReversi.Online;

/// <summary>The rock-paper-scissors commands as the match server numbers them.</summary>
public static class JankenConstants
{
    public const int Gu = 1;
    public const int Choki = 2;
    public const int Pa = 3;
}
