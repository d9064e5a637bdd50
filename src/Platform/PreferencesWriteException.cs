namespace Platform;

/// <summary>
/// The preferences store could not make its writes durable (a full disk, a file-size limit): the writes not yet
/// committed are lost, and the store takes no more, so nothing later is kept without them.
/// </summary>
public sealed class PreferencesWriteException : IOException
{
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
}
