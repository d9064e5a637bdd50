using System.Numerics;

namespace Platform;

/// <summary>
/// Marks a plain data class held by a component as owned by it: an instance of a template gets its own
/// copy (fields copied, references into the template tree redirected) instead of sharing the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopyOnInstantiateAttribute : Attribute;

/// <summary>
/// Template trees registered by name, at once or put off: what is put off is registered a part at a time when asked
/// (<see cref="RegisterNextLater"/>), and all of it before any look-up answers.
/// </summary>
public sealed class Templates
{
    private readonly Dictionary<string, GameObject> _byName = new(StringComparer.Ordinal);
    private readonly Queue<Action> _later = new();
    private bool _registering;

    /// <summary>Registers a template, after every registration put off before it.</summary>
    public void Register(string name, GameObject template)
    {
        if (!template.IsTemplate)
        {
            throw new ArgumentException($"'{template.Name}' is not a template tree.", nameof(template));
        }
        RegisterAllLater();
        _byName[name] = template;
    }

    /// <summary>Puts off a registration: it runs when <see cref="RegisterNextLater"/> comes to it, or at the first look-up.</summary>
    public void RegisterLater(Action register) => _later.Enqueue(register);

    /// <summary>Runs the next registration put off; false once none is left.</summary>
    public bool RegisterNextLater()
    {
        if (!_registering && _later.TryDequeue(out var register))
        {
            RunRegistration(register);
        }
        return _later.Count > 0;
    }

    public bool Has(string name)
    {
        RegisterAllLater();
        return _byName.ContainsKey(name);
    }

    /// <summary>The registered names, in no set order.</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            RegisterAllLater();
            return _byName.Keys;
        }
    }

    /// <summary>The template of this name, or none (with a log line) when it is not registered.</summary>
    public GameObject? Get(string name)
    {
        RegisterAllLater();
        if (_byName.TryGetValue(name, out var t))
        {
            return t;
        }
        Engine.DevConsole.Warning($"Template '{name}' is not registered.");
        return null;
    }

    internal void Clear()
    {
        _later.Clear();
        _byName.Clear();
    }

    /// <summary>Runs every registration put off, in order; a registration's own look-ups find what came before it, as when run at once.</summary>
    private void RegisterAllLater()
    {
        while (!_registering && _later.TryDequeue(out var register))
        {
            RunRegistration(register);
        }
    }

    private void RunRegistration(Action register)
    {
        _registering = true;
        try
        {
            register();
        }
        finally
        {
            _registering = false;
        }
    }
}

/// <summary>
/// Copies a template tree into the world. The copy's methods are compiled optimised at their first call: the first
/// in-game load makes some 1,500 copies in one frame, long before the runtime would compile them again.
/// </summary>
internal static class Cloner
{
    /// <summary>A copy with more owned data than this gives its map up: clearing a big dictionary would cost every later small copy.</summary>
    private const int SpareMapLimit = 512;

    /// <summary>The map and component list of the last copy, kept for the next; none while a copy uses them.</summary>
    private static CopyMap? _spare;

    private static string? _lastName;
    private static string _lastCloneName = "";

    public static GameObject Instantiate(GameObject original, GameObject? parent, Vector3? position, Vector3? scale)
    {
        if (parent is not null && parent.IsTemplate)
        {
            throw new ArgumentException("An instance cannot be placed under a template.", nameof(parent));
        }
        var map = _spare ?? new CopyMap();
        _spare = null;
        map.Begin();
        GameObject root;
        try
        {
            root = CopyTree(original, parent, map, isRoot: true);
            foreach (var (copy, plan) in map.Components)
            {
                plan.Remap?.Invoke(copy, map);
            }
        }
        finally
        {
            if (map.OwnedCount <= SpareMapLimit)
            {
                map.Clear();
                _spare = map;
            }
        }
        root.Name = CloneName(original.Name);
        if (position is { } p)
        {
            root.LocalPosition = p;
        }
        if (scale is { } s)
        {
            root.LocalScale = s;
        }
        // Everything exists before any creation callback runs, so callbacks may look up siblings.
        root.RefreshActiveFromScratch();
        return root;
    }

    /// <summary>The original's name with "(Clone)"; a pool copies one template hundreds of times in a row, and they share the name.</summary>
    private static string CloneName(string name)
    {
        if (!ReferenceEquals(name, _lastName))
        {
            (_lastName, _lastCloneName) = (name, name + "(Clone)");
        }
        return _lastCloneName;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, CopyMap map, bool isRoot)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalScale = source.LocalScale;
        copy.LocalRotation = source.LocalRotation;
        copy.SetActiveSilently(source.ActiveSelf);
        map.Add(source, copy);
        if (isRoot)
        {
            copy.PlaceDetached(parent);
        }
        copy.Components.Capacity = source.Components.Count;
        foreach (var c in source.Components)
        {
            if (c.Destroyed)
            {
                continue;
            }
            var plan = CopyPlans.For(c.GetType());
            var cc = (Behaviour)plan.Clone(c);
            cc.ResetAsCopy();
            cc.SetEnabledSilently(c.Enabled);
            cc.GameObject = copy;
            copy.Components.Add(cc);
            map.Add(c, cc, plan);
        }
        copy.ReserveChildren(source.ChildList.Count);
        foreach (var child in source.ChildList)
        {
            if (child.Destroyed)
            {
                continue;
            }
            var childCopy = CopyTree(child, null, map, isRoot: false);
            childCopy.PlaceDetachedChild(copy);
        }
        return copy;
    }
}
