using System.Collections;
using System.Reflection;

namespace Game;

/// <summary>
/// Some fields of the player state as they stood at one moment, each as its text, to be put back in place: every
/// object that exists now and then keeps its identity, so rows and windows holding it show the values put back.
/// </summary>
internal sealed class PlayerFields
{
    private readonly (FieldInfo Field, string Text)[] _values;

    private PlayerFields((FieldInfo, string)[] values) => _values = values;

    public static PlayerFields Take(PlayerInfo p, IEnumerable<string> names)
        => new([.. names.Select(Field).Select(f => (f, RecordData.FieldText(f.GetValue(p), f.FieldType)))]);

    public void PutBack(PlayerInfo p)
    {
        foreach (var (field, text) in _values)
        {
            var (now, was) = (field.GetValue(p), RecordData.FieldValue(text, field.FieldType));
            if (Nested(now, was))
            {
                CopyInto(now!, was!);
            }
            else
            {
                field.SetValue(p, was);
            }
        }
    }

    /// <summary>The public field of the player state of that name.</summary>
    public static FieldInfo Field(string name)
        => typeof(PlayerInfo).GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException("The player state has no field " + name + ".");

    /// <summary>
    /// Copies the source's public fields into the target object, list or map, keeping every object that exists on
    /// both sides; a list item or map entry only the source has is taken over, one only the target has goes. Items
    /// that carry their own number (see <see cref="StoredKind.ItemNumber"/>) are matched by it and end in the
    /// source's order, others by their place; an item a list held in <paramref name="held"/> (its items at an earlier
    /// moment, see <see cref="NumberedLists"/>) comes back as itself.
    /// </summary>
    public static void CopyInto(object target, object source, IReadOnlyDictionary<IList, object?[]>? held = null)
    {
        switch (target)
        {
            case IList list when source is IList from && ItemNumberOf(list) is { } number:
                CopyByNumber(list, from, number, held);
                break;
            case IList list when source is IList from:
                for (var i = 0; i < from.Count; i++)
                {
                    if (i < list.Count && Nested(list[i], from[i]))
                    {
                        CopyInto(list[i]!, from[i]!, held);
                    }
                    else if (i < list.Count)
                    {
                        list[i] = from[i];
                    }
                    else
                    {
                        list.Add(from[i]);
                    }
                }
                while (list.Count > from.Count)
                {
                    list.RemoveAt(list.Count - 1);
                }
                break;
            case IDictionary map when source is IDictionary from:
                foreach (var key in map.Keys.Cast<object>().ToArray())
                {
                    if (!from.Contains(key))
                    {
                        map.Remove(key);
                    }
                }
                foreach (DictionaryEntry entry in from)
                {
                    if (map.Contains(entry.Key) && Nested(map[entry.Key], entry.Value))
                    {
                        CopyInto(map[entry.Key]!, entry.Value!, held);
                    }
                    else
                    {
                        map[entry.Key] = entry.Value;
                    }
                }
                break;
            default:
                foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    var (now, was) = (field.GetValue(target), field.GetValue(source));
                    if (Nested(now, was))
                    {
                        CopyInto(now!, was!, held);
                    }
                    else if (!field.IsInitOnly)
                    {
                        field.SetValue(target, was);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Every list of the player state whose items carry their own number, with the kind that keeps it: the field
    /// itself, the lists a map of it holds, or the lists among its fields (the book's five).
    /// </summary>
    public static IEnumerable<(StoredKind Kind, IList List)> NumberedLists(PlayerInfo p)
    {
        foreach (var kind in StoredState.Kinds.Where(static k => k.ItemNumber is not null))
        {
            var lists = Field(kind.PlayerField).GetValue(p) switch
            {
                IList list => [list],
                IDictionary map => map.Values.OfType<IList>(),
                { } value => value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(value)).OfType<IList>(),
                null => [],
            };
            foreach (var list in lists.Where(static l => ItemNumberOf(l) is not null))
            {
                yield return (kind, list);
            }
        }
    }

    private static FieldInfo? ItemNumberOf(IList list)
        => list.GetType() is { IsGenericType: true } type && type.GetGenericArguments() is [var item] ? StoredState.ItemNumber(item) : null;

    // Each item takes the values of the source's item of its own number, wherever either stands: one the step
    // removed comes back as itself, one it added goes. Items of one number pair off in turn.
    private static void CopyByNumber(IList list, IList from, FieldInfo number, IReadOnlyDictionary<IList, object?[]>? held)
    {
        var kept = new Dictionary<object, Queue<object>>();
        foreach (var item in held is not null && held.TryGetValue(list, out var before) ? before : list.Cast<object?>())
        {
            if (item is not null && number.GetValue(item) is { } key)
            {
                if (!kept.TryGetValue(key, out var same))
                {
                    kept[key] = same = new Queue<object>();
                }
                same.Enqueue(item);
            }
        }
        var items = new List<object?>(from.Count);
        foreach (var was in from)
        {
            if (was is not null && number.GetValue(was) is { } key && kept.TryGetValue(key, out var same)
                && same.TryPeek(out var now) && Nested(now, was))
            {
                CopyInto(same.Dequeue(), was, held);
                items.Add(now);
            }
            else
            {
                items.Add(was);
            }
        }
        list.Clear();
        foreach (var item in items)
        {
            list.Add(item);
        }
    }

    // Both sides hold an object of the same kind with contents of its own (not a number, a text or a date).
    private static bool Nested(object? now, object? was)
        => now is not null && was is not null && now.GetType() == was.GetType()
            && !now.GetType().IsValueType && now is not string;
}
