using System.Reflection;

namespace Game;

/// <summary>What a cloud restore does with the records of a kind.</summary>
public enum KindRestore
{
    /// <summary>The snapshot's replace the device's.</summary>
    Replace,

    /// <summary>The backup does not carry them: the device keeps its own.</summary>
    KeepDevice,

    /// <summary>The snapshot's replace the device's, and the records of the kind the snapshot kept out of play are written back as they stood.</summary>
    PutBackOutOfPlay,

    /// <summary>The snapshot's, with what the device settled since the backup taken in: the other party keeps its half whatever is restored.</summary>
    Merge,

    /// <summary>The snapshot's, unless the device has made a later daily refresh: then the device's refresh and its counts stay.</summary>
    KeepRefreshedDay,
}

/// <summary>
/// One kind of stored record: where its records are, how they are read and written, what tells them apart, what
/// the load and a snapshot hold them to, what a cloud restore does with them and which field of the player state
/// they keep. Rows that one reader and writer serve name their <see cref="StoredFamily"/> and stand together: the load
/// and the save call it once, at the first of them.
/// </summary>
/// <param name="Name">The start of every record name of the kind; a name belongs to the longest one it starts with.</param>
/// <param name="PlayerField">The field of <see cref="PlayerInfo"/> its records keep.</param>
/// <param name="Restore">What a restore does with its records.</param>
public sealed record StoredKind(string Name, string PlayerField, KindRestore Restore = KindRestore.Replace)
{
    /// <summary>The name of every record of the kind the store may hold now.</summary>
    public required Func<RecordManager, IEnumerable<string>> Names { get; init; }

    /// <summary>
    /// The storage keys of <see cref="Names"/>, one for one, worked out from the lists and store of the source given
    /// without working out each name; null when they are the names' digests. Every kind whose names follow the
    /// player state or the store gives them, so that a backup's worker reads its own copies and never the live state.
    /// </summary>
    internal Func<RecordManager, RecordManager.RecordSource, IEnumerable<string>>? Keys { get; init; }

    /// <summary>The family whose reader and writer serve the kind with the rows beside it, or null when it has its own.</summary>
    public StoredFamily? Family { get; init; }

    /// <summary>Reads the kind's records over the state built before the load; absent or damaged ones keep it. Null in a family's row, which its family reads.</summary>
    public Action<RecordManager>? Read { get; init; }

    /// <summary>What the state needs once the kind is read, at the start and at a restore alike.</summary>
    public Action<RecordManager>? AfterRead { get; init; }

    /// <summary>Writes every record of the kind; the flag is the restore's, to pass its own download gate. Null in a family's row that its family writes.</summary>
    public Action<RecordManager, bool>? Write { get; init; }

    /// <summary>
    /// The members of each record that repeat its number or kind: a record whose member says another than its name
    /// is damage. Empty when its records hold none.
    /// </summary>
    public IReadOnlyList<string> OwnNumber { get; init; } = [];

    /// <summary>The index record that lists the kind's numbers, or null when the kind has none.</summary>
    public string? Index { get; init; }

    /// <summary>The bounds its values are held to at the load and in a snapshot, or null.</summary>
    public KindBounds? Bounds { get; init; }

    /// <summary>The field of <see cref="RecordData"/> that carries the records of the kind the load kept out of play, if any.</summary>
    public string? OutOfPlayField { get; init; }

    /// <summary>
    /// The field of the items in the player field's lists that tells each from the others (the number or row its
    /// record is named by or names), so that an item keeps its identity wherever it stands; null when the kind keeps
    /// no list of such items.
    /// </summary>
    public FieldInfo? ItemNumber { get; init; }

    /// <summary>The field of <see cref="RecordData"/> that carries it, under the player field's name, or null when it stays on the device.</summary>
    public string? BackupField => Restore == KindRestore.KeepDevice ? null : PlayerField;
}
