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
    /// both sides; a list item or map entry only the source has is taken over, one only the target has goes.
    /// </summary>
    public static void CopyInto(object target, object source)
    {
        switch (target)
        {
            case IList list when source is IList from:
                for (var i = 0; i < from.Count; i++)
                {
                    if (i < list.Count && Nested(list[i], from[i]))
                    {
                        CopyInto(list[i]!, from[i]!);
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
                        CopyInto(map[entry.Key]!, entry.Value!);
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
                        CopyInto(now!, was!);
                    }
                    else if (!field.IsInitOnly)
                    {
                        field.SetValue(target, was);
                    }
                }
                break;
        }
    }

    // Both sides hold an object of the same kind with contents of its own (not a number, a text or a date).
    private static bool Nested(object? now, object? was)
        => now is not null && was is not null && now.GetType() == was.GetType()
            && !now.GetType().IsValueType && now is not string;
}
