/*
 * Starts a component's coroutine-style method from its name: Invoke asks Find for a matching
 * method by reflection, then calls it and hands back the enumerator, whose steps the caller must
 * advance.
 */
using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>Finds the routine methods that components start by name.</summary>
internal static class StepMethods
{
    /// <summary>
    /// Keyed by the owner's runtime type, so an inherited method gets an entry per derived type; a
    /// null value records a failed search, which is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = [];
    private static readonly Lock CacheLock = new();

    public static IEnumerator? Invoke(Behaviour owner, string name, object?[] args)
    {
        var method = Find(owner.GetType(), name, args.Length);
        if (method is null)
        {
            Engine.DevConsole.Error($"'{owner.GetType().Name}' has no step method '{name}' taking {args.Length} argument(s).");
            return null;
        }
        return (IEnumerator?)method.Invoke(owner, args);
    }

    public static IEnumerator Empty()
    {
        yield break;
    }

    private static MethodInfo? Find(Type type, string name, int arity)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((type, name, arity), out var found))
            {
                return found;
            }
            // DeclaredOnly leaves out inherited members, so walking up the base types is what
            // reaches a base class's private methods; the most derived match wins.
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == name && m.GetParameters().Length == arity && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                    {
                        found = m;
                        break;
                    }
                }
            }
            Cache[(type, name, arity)] = found;
            return found;
        }
    }
}
