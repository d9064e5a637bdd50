/*
 * Walks the public instance fields reachable from RecordData by reflection, gathers each DateTime
 * as "Type.Field", and requires that set to equal the dotted names in StoredTimes.All, so a new
 * time without a declaration fails the test.
 */
using System.Collections;
using System.Reflection;

namespace Game.Tests.Save;

public sealed class StoredTimesTests
{
    [Fact]
    public void Every_date_time_of_the_saved_state_is_declared_with_what_a_clock_set_back_does_to_it()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        Collect(typeof(RecordData), found, []);
        // Names without a dot are left out, since the walk only yields names of the form
        // Type.Field.
        var declared = StoredTimes.All.Select(t => t.Name).Where(n => n.Contains('.', StringComparison.Ordinal));

        Assert.Equal(found, new SortedSet<string>(declared, StringComparer.Ordinal));
    }

    // The date-time fields of a type of the saved state and of the game's types it holds, in lists and maps too.
    private static void Collect(Type type, SortedSet<string> found, HashSet<Type> seen)
    {
        // A type already visited ends the branch, which keeps types that refer to each other from
        // recursing forever.
        if (!seen.Add(type))
        {
            return;
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var t = field.FieldType;
            if (t == typeof(DateTime))
            {
                found.Add(type.Name + "." + field.Name);
                continue;
            }
            // Generic arguments are opened twice, so a map of lists still yields the class inside
            // the list.
            var parts = typeof(IEnumerable).IsAssignableFrom(t) && t.IsGenericType ? t.GetGenericArguments() : [t];
            foreach (var part in parts.SelectMany(p => p.IsGenericType ? p.GetGenericArguments() : [p]))
            {
                if (part.Assembly == typeof(RecordData).Assembly && part.IsClass)
                {
                    Collect(part, found, seen);
                }
            }
        }
    }
}
