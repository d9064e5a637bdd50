namespace Game;

/// <summary>The bounds of a kind's values, over the items a snapshot holds; the load holds each record it reads to the same.</summary>
public abstract class KindBounds
{
    /// <summary>Throws <see cref="RecordDamagedException"/> naming the first item of the snapshot with a value outside its bound.</summary>
    internal abstract void CheckSnapshot(RecordData snapshot);
}

/// <summary>
/// The bounds of one item type, where a snapshot holds the kind's items, and the words that name an item of the
/// snapshot. A snapshot holds thousands of members: the words are made only for the item that fails.
/// </summary>
public sealed class KindBounds<T>(IReadOnlyList<Bound<T>> bounds, Func<RecordData, IEnumerable<T>> items, Func<RecordData, T, string> what) : KindBounds
{
    public IReadOnlyList<Bound<T>> Bounds => bounds;

    /// <summary>Throws <see cref="RecordDamagedException"/> naming the first field of a record read that lies outside its bound.</summary>
    public void Check(T item) => RecordBounds.Check(bounds, item);

    internal override void CheckSnapshot(RecordData snapshot)
    {
        if (items(snapshot) is List<T> list)
        {
            foreach (var item in list)
            {
                CheckItem(snapshot, item);
            }
            return;
        }
        foreach (var item in items(snapshot))
        {
            CheckItem(snapshot, item);
        }
    }

    // Walked for every item a snapshot holds: an array, with no call through the list's interface per bound.
    private readonly Bound<T>[] _walked = [.. bounds];

    private void CheckItem(RecordData snapshot, T item)
    {
        foreach (var bound in _walked)
        {
            if (!bound.Holds(item))
            {
                throw new RecordDamagedException($"the snapshot's {what(snapshot, item)} holds a {bound.Field} outside its bounds");
            }
        }
    }
}
