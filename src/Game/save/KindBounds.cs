namespace Game;

/// <summary>The bounds of a kind's values, over the items a snapshot holds; the load holds each record it reads to the same.</summary>
public abstract class KindBounds
{
    /// <summary>Throws <see cref="RecordDamagedException"/> naming the first item of the snapshot with a value outside its bound.</summary>
    internal abstract void CheckSnapshot(RecordData snapshot);
}

/// <summary>The bounds of one item type, and where a snapshot holds the kind's items, each with the words that name it.</summary>
public sealed class KindBounds<T>(IReadOnlyList<Bound<T>> bounds, Func<RecordData, IEnumerable<(T Item, string What)>> items) : KindBounds
{
    public IReadOnlyList<Bound<T>> Bounds => bounds;

    /// <summary>Throws <see cref="RecordDamagedException"/> naming the first field of a record read that lies outside its bound.</summary>
    public void Check(T item) => RecordBounds.Check(bounds, item);

    internal override void CheckSnapshot(RecordData snapshot)
    {
        foreach (var (item, what) in items(snapshot))
        {
            foreach (var bound in bounds)
            {
                if (!bound.Holds(item))
                {
                    throw new RecordDamagedException($"the snapshot's {what} holds a {bound.Field} outside its bounds");
                }
            }
        }
    }
}
