namespace MofuruReversi.Platform;

/// <summary>What is wrong with a save file, so the player can be told what to do about it.</summary>
public enum SaveStoreFault
{
    /// <summary>Any other failure of the storage library.</summary>
    Other,

    /// <summary>Not a database at all (damaged, or a text file).</summary>
    NotADatabase,

    /// <summary>A database of another program.</summary>
    Foreign,

    /// <summary>Written by a build with another layout version (a newer one, as a rule).</summary>
    OtherLayout,

    /// <summary>A value of the wrong type or out of range.</summary>
    BadValue,

    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly,

    /// <summary>No space left, or the disk failed a write.</summary>
    DiskFull,
}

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

    public SaveStoreException(SaveStoreFault fault, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Fault = fault;
    }

    public SaveStoreFault Fault { get; }
}
