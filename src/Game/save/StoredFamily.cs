namespace Game;

/// <summary>
/// A reader and a writer that serve several rows of the table of stored kinds, which stand together and say so by
/// naming the family: the load reads the family at the first of its rows, and the save writes it at the first of
/// them; a row of the family that has a reader or a writer of its own runs that one in its place.
/// </summary>
/// <param name="Name">What the rows are, which tells the family from the others.</param>
/// <param name="Read">Reads every record of the family's rows.</param>
/// <param name="Write">Writes every record of the family's rows but those of a row with its own writer; the flag is the restore's.</param>
public sealed record StoredFamily(string Name, Action<RecordManager> Read, Action<RecordManager, bool> Write);
