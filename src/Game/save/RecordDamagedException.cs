namespace Game;

/// <summary>A stored record that is present but cannot be read back.</summary>
public sealed class RecordDamagedException : Exception
{
    public RecordDamagedException()
    {
    }

    public RecordDamagedException(string message)
        : base(message)
    {
    }

    public RecordDamagedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
