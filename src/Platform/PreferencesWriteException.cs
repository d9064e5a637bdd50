namespace Platform;

/// <summary>
/// The preferences store could not make its writes durable (a full disk, a file-size limit, a read-only file):
/// the writes not yet committed are lost, and the store takes no more, so nothing later is kept without them.
/// <see cref="Cause"/> says in words what the store met.
/// </summary>
public sealed class PreferencesWriteException : IOException
{
    public const string UnknownCause = "the store could not write";

    /// <summary>The cause of a write kept out because the disk has no room left.</summary>
    public const string DiskFullCause = "the disk is full";

    public PreferencesWriteException()
    {
    }

    public PreferencesWriteException(string message)
        : base(message)
    {
    }

    public PreferencesWriteException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public PreferencesWriteException(string message, string cause, Exception inner)
        : base(message, inner)
    {
        Cause = cause;
    }

    /// <summary>What kept the writes out, such as "the disk is full" or "the store's file or its folder is read-only".</summary>
    public string Cause { get; } = UnknownCause;

    /// <summary>Whether the writes were kept out because the disk is full.</summary>
    public bool IsDiskFull => Cause == DiskFullCause;
}
