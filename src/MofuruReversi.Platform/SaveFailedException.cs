namespace MofuruReversi.Platform;

/// <summary>A save that did not reach the disk; what it would have changed must not be shown as done.</summary>
public sealed class SaveFailedException : Exception
{
    public SaveFailedException()
    {
    }

    public SaveFailedException(string message)
        : base(message)
    {
    }

    public SaveFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
