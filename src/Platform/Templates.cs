using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Platform;

/// <summary>
/// Marks a plain data class held by a component as owned by it: an instance of a template gets its own
/// copy (fields copied, references into the template tree redirected) instead of sharing the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopyOnInstantiateAttribute : Attribute;

/// <summary>Template trees registered by name.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, GameObject> _byName = new(StringComparer.Ordinal);

    public void Register(string name, GameObject template)
    {
        if (!template.IsTemplate)
        {
            throw new ArgumentException($"'{template.Name}' is not a template tree.", nameof(template));
        }
        _byName[name] = template;
    }

    public bool Has(string name) => _byName.ContainsKey(name);

    /// <summary>The template of this name, or none (with a log line) when it is not registered.</summary>
    public GameObject? Get(string name)
    {
        if (_byName.TryGetValue(name, out var t))
        {
            return t;
        }
        Engine.Console.Warning($"Template '{name}' is not registered.");
        return null;
    }

    internal void Clear() => _byName.Clear();
}

/// <summary>Copies a template tree into the world.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly Lock CacheLock = new();

    public static GameObject Instantiate(GameObject original, GameObject? parent, Vector3? position, Vector3? scale)
    {
        if (parent is not null && parent.IsTemplate)
        {
            throw new ArgumentException("An instance cannot be placed under a template.", nameof(parent));
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Behaviour Copy, Behaviour Source)>();
        var root = CopyTree(original, parent, map, components, isRoot: true);
        root.Name = original.Name + "(Clone)";
        if (position is { } p)
        {
            root.LocalPosition = p;
        }
        if (scale is { } s)
        {
            root.LocalScale = s;
        }
        foreach (var (copy, _) in components)
        {
            Remap(copy, map, new HashSet<object>(ReferenceEqualityComparer.Instance));
        }
        // Everything exists before any creation callback runs, so callbacks may look up siblings.
        Attach(root, map, original);
        root.RefreshActiveFromScratch();
        return root;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> components, bool isRoot)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalScale = source.LocalScale;
        copy.LocalRotation = source.LocalRotation;
        copy.SetActiveSilently(source.ActiveSelf);
        map[source] = copy;
        if (isRoot)
        {
            copy.PlaceDetached(parent);
        }
        foreach (var c in source.Components)
        {
            if (c.Destroyed)
            {
                continue;
            }
            var cc = c.CloneForInstance();
            cc.SetEnabledSilently(c.Enabled);
            map[c] = cc;
            components.Add((cc, c));
        }
        foreach (var child in source.ChildList)
        {
            if (child.Destroyed)
            {
                continue;
            }
            var childCopy = CopyTree(child, null, map, components, isRoot: false);
            childCopy.PlaceDetachedChild(copy);
        }
        return copy;
    }

    private static void Attach(GameObject copy, Dictionary<object, object> map, GameObject source)
    {
        foreach (var c in source.Components)
        {
            if (!c.Destroyed && map.TryGetValue(c, out var cc))
            {
                var b = (Behaviour)cc;
                b.GameObject = copy;
                copy.Components.Add(b);
            }
        }
        var i = 0;
        foreach (var child in source.ChildList)
        {
            if (child.Destroyed)
            {
                continue;
            }
            Attach(copy.ChildList[i++], map, child);
        }
    }

    private static void Remap(object target, Dictionary<object, object> map, HashSet<object> seen)
    {
        if (!seen.Add(target))
        {
            return;
        }
        foreach (var f in Fields(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value, map, seen);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(target, mapped);
            }
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map, HashSet<object> seen)
    {
        if (value is GameObject or Behaviour)
        {
            return map.TryGetValue(value, out var m) ? m : value;
        }
        if (value is Delegate d)
        {
            return MapDelegate(d, map);
        }
        var type = value.GetType();
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (!type.GetElementType()!.IsValueType || IsCopyStruct(type.GetElementType()!))
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null)
                    {
                        copy.SetValue(MapValue(e, map, seen), i);
                    }
                }
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in (IList)value)
            {
                list.Add(e is null ? null : MapValue(e, map, seen));
            }
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // Each instance owns its maps; sharing the template's would let one copy change another.
            var source = (IDictionary)value;
            var dict = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry e in source)
            {
                dict[MapValue(e.Key, map, seen)] = e.Value is null ? null : MapValue(e.Value, map, seen);
            }
            return dict;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            return Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value))!;
        }
        if (type.GetCustomAttribute<CopyOnInstantiateAttribute>() is not null)
        {
            if (map.TryGetValue(value, out var done))
            {
                return done;
            }
            var copy = ShallowCopy(value);
            map[value] = copy;
            Remap(copy, map, seen);
            return copy;
        }
        return value;
    }

    private static bool IsCopyStruct(Type t) => t.GetCustomAttribute<CopyOnInstantiateAttribute>() is not null;

    private static object MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var one = list[i];
            if (one.Target is not null && map.TryGetValue(one.Target, out var t))
            {
                result[i] = Delegate.CreateDelegate(one.GetType(), t, one.Method);
                changed = true;
            }
            else
            {
                result[i] = one;
            }
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object ShallowCopy(object value) => MemberwiseCloneMethod.Invoke(value, null)!;

    private static FieldInfo[] Fields(Type type)
    {
        lock (CacheLock)
        {
            if (FieldCache.TryGetValue(type, out var fields))
            {
                return fields;
            }
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType)
                    {
                        continue;
                    }
                    var ft = f.FieldType;
                    if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || (ft.IsValueType && !IsCopyStruct(ft)))
                    {
                        continue;
                    }
                    list.Add(f);
                }
            }
            fields = [.. list];
            FieldCache[type] = fields;
            return fields;
        }
    }
}
