namespace Game;

/// <summary>A member or medal number the store keeps out of play, with its stored entry as it stands.</summary>
public sealed class OutOfPlayRecord
{
    public int nIndex;

    /// <summary>The store's entry for the number's record, enciphered as it stands; null when the store has none.</summary>
    public string? sStored;
}
