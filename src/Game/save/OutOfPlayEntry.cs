namespace Game;

/// <summary>A stored record that no other field of the snapshot carries, under its storage key, with its entry as it stands.</summary>
public sealed class OutOfPlayEntry
{
    public string sKey = "";

    public string sStored = "";
}
