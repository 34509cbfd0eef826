namespace MofuruReversi.Online;

/// <summary>The automatic clients' rock-paper-scissors player.</summary>
public static class JankenAI
{
    /// <summary>Rock, scissors or paper, each as likely as the others.</summary>
    public static int SelectRandomJankenCommand() => Random.Shared.Next(JankenConstants.Gu, JankenConstants.Pa + 1);
}
