namespace Game;

/// <summary>One collection-book entry.</summary>
public partial class LibRewardInfo
{
    /// <summary>The entry's position in its list, from 0; the position its record is stored under.</summary>
    public int nArrayIndex;

    /// <summary>The row's id (a member entry: the character id).</summary>
    public int nIndex;

    public LibraryType eLibraryType;
    public ReceiveState eReceiveState;
}
