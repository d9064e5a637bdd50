using System.Numerics;

namespace Game;

/// <summary>
/// What the in-game scene's first frame would otherwise do cold, done while the loader waits its half second
/// before the load: the stored records deciphered and parsed, the keys of the slot records it looks for, a copy of each screen template and the pools'
/// copies of each pooled template made. The copies wait under a kept holder that is never active, so none of
/// their callbacks runs and the load does not take them away; the first frame takes them in place of new copies
/// (a copy made now is its template as it is then, and templates do not change once built). Whatever is not
/// ready when the wait ends is made by the first frame as before, and whatever it did not take goes when the load
/// is over.
/// </summary>
public static class LoadPreparation
{
    private static GameObject? s_holder;
    // Per template, its holder and the copies made ahead. One holder per template keeps the take of a copy short:
    // a holder lists its children in a plain list.
    private static readonly Dictionary<GameObject, (GameObject Holder, List<GameObject> Copies)> s_copies = new(ReferenceEqualityComparer.Instance);

    static LoadPreparation() => Engine.OnReset(Forget);

    /// <summary>The preparation of a scene, a step a call of <c>MoveNext</c>; nothing for a scene without one.</summary>
    public static IEnumerable<int> For(string sceneName)
    {
        Drop();
        if (sceneName != GameScenes.InGameScene)
        {
            yield break;
        }
        var steps = 0;
        foreach (var _ in RecordManager.ReadAhead())
        {
            yield return ++steps;
        }
        foreach (var _ in RecordManager.KeysAhead())
        {
            yield return ++steps;
        }
        foreach (var name in UIManager.ScreenTemplates)
        {
            MakeCopy(name);
            yield return ++steps;
        }
        foreach (var (name, count) in ObjectPoolManager.POOL_COUNTS)
        {
            for (var i = 0; i < count; i++)
            {
                MakeCopy(name);
                yield return ++steps;
            }
        }
    }

    /// <summary>A copy of the template made ahead, not yet active and under no parent of the scene's; none when none is left.</summary>
    public static GameObject? TakeCopy(GameObject template)
    {
        if (!s_copies.TryGetValue(template, out var ahead))
        {
            return null;
        }
        var list = ahead.Copies;
        while (list.Count > 0)
        {
            var copy = list[^1];
            list.RemoveAt(list.Count - 1);
            if (copy.Exists())
            {
                return copy;
            }
        }
        return null;
    }

    /// <summary>Puts a copy taken ahead under <paramref name="parent"/>, where its callbacks run as they would inside a new copy.</summary>
    public static GameObject Place(GameObject copy, GameObject parent, bool active, Vector3? scale = null)
    {
        ArgumentNullException.ThrowIfNull(copy);
        copy.SetActive(active);
        if (scale is { } s)
        {
            copy.LocalScale = s;
        }
        copy.SetParent(parent);
        return copy;
    }

    /// <summary>Destroys every copy not taken: the load is over, or another begins.</summary>
    public static void Drop()
    {
        RecordManager.DropReadAhead();
        if (s_holder.Exists())
        {
            Engine.DestroyImmediate(s_holder!);
        }
        Forget();
    }

    private static void Forget()
    {
        s_holder = null;
        s_copies.Clear();
    }

    private static void MakeCopy(string name)
    {
        if (!Engine.Templates.Has(name) || Engine.Templates.Get(name) is not { } template)
        {
            return;
        }
        if (!s_copies.TryGetValue(template, out var ahead))
        {
            ahead = (new GameObject(name, Holder()), []);
            s_copies[template] = ahead;
        }
        ahead.Copies.Add(Engine.Instantiate(template, ahead.Holder));
    }

    private static GameObject Holder()
    {
        if (!s_holder.Exists())
        {
            s_holder = new GameObject("LoadPreparation");
            s_holder.SetActive(false);
            Engine.KeepAcrossLoads(s_holder);
        }
        return s_holder!;
    }
}
