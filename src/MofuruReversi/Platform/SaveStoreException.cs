namespace MofuruReversi.Platform;

/// <summary>A save file that cannot be used: not one of ours, too new, or a value of the wrong type.</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException()
    {
    }

    public SaveStoreException(string message)
        : base(message)
    {
    }

    public SaveStoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
