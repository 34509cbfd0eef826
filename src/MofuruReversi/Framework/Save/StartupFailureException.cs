using MofuruReversi.Framework.Languages;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// The game cannot start, for a reason the player can act on: one short sentence naming the
/// file or option and what to do, in English (the console line) and in Japanese. The cause,
/// with its stack, is for the log only.
/// </summary>
public sealed class StartupFailureException : Exception
{
    public StartupFailureException(string english, string japanese, Exception? cause = null, int exitCode = 1)
        : base(english, cause)
    {
        Japanese = japanese;
        ExitCode = exitCode;
    }

    public string Japanese { get; }

    /// <summary>1 for a start-up failure, 2 for a bad option.</summary>
    public int ExitCode { get; }

    /// <summary>The message in <paramref name="language"/> ("Japanese" or "English").</summary>
    public string In(string language) => language == Localization.Japanese ? Japanese : Message;
}
