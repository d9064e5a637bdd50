using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Game;

/// <summary>
/// Some fields of the player state as they stood at one moment, each as a copy of its own, to be put back in place:
/// every object that exists now and then keeps its identity, so rows and windows holding it show the values put
/// back. The copy holds what the snapshot's text would (public fields, list items, map entries), taken in memory.
/// </summary>
internal sealed class PlayerFields
{
    private readonly (FieldInfo Field, object? Value)[] _values;

    private PlayerFields((FieldInfo, object?)[] values) => _values = values;

    public static PlayerFields Take(PlayerInfo p, IEnumerable<string> names)
        => new([.. names.Select(Field).Select(f => (f, Copy(f.GetValue(p), f.FieldType, 0)))]);

    /// <summary>
    /// Puts every field back; with <paramref name="held"/> (see <see cref="CopyInto"/>) an item a numbered list held
    /// comes back as itself. The copy kept is copied again, so a second put-back starts from the same values.
    /// </summary>
    public void PutBack(PlayerInfo p, IReadOnlyDictionary<IList, object?[]>? held = null)
    {
        foreach (var (field, value) in _values)
        {
            var (now, was) = (field.GetValue(p), Copy(value, field.FieldType, 0));
            if (Nested(now, was))
            {
                CopyInto(now!, was!, held);
            }
            else
            {
                field.SetValue(p, was);
            }
        }
        // The troop grid is put back in place, where no change of its own is counted.
        p.NoteTroopsChanged();
    }

    /// <summary>A copy of a snapshot or a value of the player state that shares no object with it but its texts.</summary>
    public static T Detached<T>(T value)
        where T : class
        => (T)Copy(value, typeof(T), 0)!;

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

    // A state nested deeper than this holds a loop; the snapshot's text refuses it as well.
    private const int CopyDepth = 64;

    private static readonly Func<object, object> Clone = typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.NonPublic | BindingFlags.Instance)!
        .CreateDelegate<Func<object, object>>();

    /// <summary>
    /// How a value of a type is copied, worked out once a type: a number, a text or a date is itself; a list of them,
    /// or a map to them, is copied at once; a list, map or array item by item; an object as its own copy with a copy
    /// of each public field that can hold an object; any other shape (a set, a structure holding objects) through the
    /// snapshot's text.
    /// </summary>
    private enum Shape
    {
        Value,
        ValueList,
        List,
        ValueMap,
        Map,
        Array,
        Object,
        Text,
    }

    private sealed record Plan(Shape Shape, Type? Element, FieldInfo[] Fields, Func<object, int, object>? Copier = null);

    private static readonly ConcurrentDictionary<Type, Plan> s_plans = new();

    /// <summary>
    /// A copy of a value of the player state that shares no object with it but its texts: objects by their public
    /// fields, lists item by item, maps entry by entry.
    /// </summary>
    private static object? Copy(object? value, Type declared, int depth)
    {
        if (value is null)
        {
            return null;
        }
        var plan = s_plans.GetOrAdd(value.GetType(), PlanOf);
        if (plan.Shape == Shape.Value)
        {
            return value;
        }
        if (depth > CopyDepth)
        {
            throw new InvalidOperationException("The player state nests deeper than a copy of it goes.");
        }
        switch (plan.Shape)
        {
            case Shape.List or Shape.ValueList or Shape.Map or Shape.ValueMap:
                return plan.Copier!(value, depth);
            case Shape.Array:
                var array = (Array)value;
                var items = Array.CreateInstance(plan.Element!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    items.SetValue(Copy(array.GetValue(i), plan.Element!, depth + 1), i);
                }
                return items;
            case Shape.Object when plan.Copier is { } copier:
                return copier(value, depth);
            case Shape.Object:
                var clone = Clone(value);
                foreach (var field in plan.Fields)
                {
                    field.SetValue(clone, Copy(field.GetValue(value), field.FieldType, depth + 1));
                }
                return clone;
            default:
                return RecordData.FieldValue(RecordData.FieldText(value, declared), declared);
        }
    }

    // The copies of lists and maps, made for their own item types: no item is boxed or reached through reflection.
    private static object CopyValues<T>(object value, int depth) => new List<T>((List<T>)value);

    private static object CopyItems<T>(object value, int depth)
    {
        var from = (List<T>)value;
        var copy = new List<T>(from.Count);
        foreach (var item in from)
        {
            copy.Add((T)Copy(item, typeof(T), depth + 1)!);
        }
        return copy;
    }

    private static object CopyValueEntries<TKey, TValue>(object value, int depth)
        where TKey : notnull
        => new Dictionary<TKey, TValue>((Dictionary<TKey, TValue>)value);

    private static object CopyEntries<TKey, TValue>(object value, int depth)
        where TKey : notnull
    {
        var from = (Dictionary<TKey, TValue>)value;
        var to = new Dictionary<TKey, TValue>(from.Count);
        foreach (var (key, item) in from)
        {
            to.Add(key, (TValue)Copy(item, typeof(TValue), depth + 1)!);
        }
        return to;
    }

    /// <summary>One of the copiers above, made for the type's own arguments.</summary>
    private static Func<object, int, object> CopierOf(string name, Type[] arguments)
        => typeof(PlayerFields).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(arguments)
            .CreateDelegate<Func<object, int, object>>();

    private static Plan PlanOf(Type type)
    {
        if (IsValue(type))
        {
            return new(Shape.Value, null, []);
        }
        var generic = type.IsGenericType ? type.GetGenericTypeDefinition() : null;
        if (generic == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            return IsValue(item) ? new(Shape.ValueList, item, [], CopierOf(nameof(CopyValues), [item]))
                : new(Shape.List, item, [], CopierOf(nameof(CopyItems), [item]));
        }
        if (generic == typeof(Dictionary<,>))
        {
            var arguments = type.GetGenericArguments();
            return IsValue(arguments[1]) ? new(Shape.ValueMap, arguments[1], [], CopierOf(nameof(CopyValueEntries), arguments))
                : new(Shape.Map, arguments[1], [], CopierOf(nameof(CopyEntries), arguments));
        }
        if (type.IsArray && type.GetElementType() is { } element)
        {
            return new(Shape.Array, element, []);
        }
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(static f => !IsValue(f.FieldType)).ToArray();
        return type.IsValueType || typeof(IEnumerable).IsAssignableFrom(type) ? new(fields.Length == 0 && type.IsValueType ? Shape.Value : Shape.Text, null, [])
            : new(Shape.Object, null, fields, Copier(type));
    }

    /// <summary>
    /// For a type made without arguments, its copy as one compiled method: made new, as the snapshot's text reads it,
    /// and given each public field, copied where it can hold an object. A list of thousands of members is copied in a
    /// frame's fraction this way, where a field set by reflection costs many times more.
    /// </summary>
    private static Func<object, int, object>? Copier(Type type)
    {
        var all = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        if (type.GetConstructor(Type.EmptyTypes) is not { } made || Array.Exists(all, static f => f.IsInitOnly))
        {
            return null;
        }
        var value = Expression.Parameter(typeof(object), "value");
        var depth = Expression.Parameter(typeof(int), "depth");
        var from = Expression.Variable(type, "from");
        var copy = Expression.Variable(type, "copy");
        var copyOf = typeof(PlayerFields).GetMethod(nameof(Copy), BindingFlags.NonPublic | BindingFlags.Static)!;
        var deeper = Expression.Add(depth, Expression.Constant(1));
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(value, type)), Expression.Assign(copy, Expression.New(made)) };
        foreach (var field in all)
        {
            Expression read = Expression.Field(from, field);
            if (!IsValue(field.FieldType))
            {
                read = Expression.Convert(Expression.Call(copyOf, Expression.Convert(read, typeof(object)), Expression.Constant(field.FieldType), deeper), field.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(copy, field), read));
        }
        body.Add(Expression.Convert(copy, typeof(object)));
        return Expression.Lambda<Func<object, int, object>>(Expression.Block([from, copy], body), value, depth).Compile();
    }

    // A value that holds no object: a number, an enum, a text, a date or a span.
    private static bool IsValue(Type type)
        => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(decimal);

    // Both sides hold an object of the same kind with contents of its own (not a number, a text or a date).
    private static bool Nested(object? now, object? was)
        => now is not null && was is not null && now.GetType() == was.GetType()
            && !now.GetType().IsValueType && now is not string;
}
