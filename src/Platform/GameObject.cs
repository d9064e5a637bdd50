using System.Numerics;

namespace Platform;

/// <summary>
/// A node of the scene tree: a name, a parent, children, a local placement, an active flag and components.
/// Objects made with <see cref="CreateTemplate"/> (or under a template) are inert: they get no callbacks
/// and serve only as the source of <see cref="Engine.Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    /// <summary>Stands for the children of every object that never had one; nothing is ever added to it.</summary>
    private static readonly List<GameObject> NoChildren = [];

    // Made at the first child: most objects of a scene are leaves.
    private List<GameObject>? _children;
    internal readonly List<Behaviour> Components = [];
    private GameObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    /// <summary>
    /// Rises on every change that the widgets on an object and under it draw through: its placement, parent or
    /// components, a panel's depth, alpha or clip, a button's state. A reader that saw the same value can take
    /// every widget's world rectangle, panel and clip as unchanged.
    /// </summary>
    internal static long TreeClock;

    /// <summary>The <see cref="TreeClock"/> at this object's own last such change.</summary>
    internal long ChangedAt;

    internal bool Destroyed;
    internal bool DestroyPending;
    internal bool KeepMark;
    internal int SceneHandle;

    // While a template copy is made: the copy it belongs to and where its own copy sits in that copy's map.
    internal long CopyStamp;
    internal int CopyIndex;
    // Whether a step was ever started for one of its components.
    internal bool HadSteps;

    public GameObject(string name, GameObject? parent = null)
    {
        Name = name;
        NoteChange();
        if (parent is not null)
        {
            IsTemplate = parent.IsTemplate;
            _parent = parent;
            parent.OwnChildren.Add(this);
            ActiveInHierarchy = !IsTemplate && parent.ActiveInHierarchy;
        }
        else
        {
            ActiveInHierarchy = true;
            Engine.World.AddRoot(this);
        }
    }

    private GameObject(string name, bool template)
    {
        Name = name;
        NoteChange();
        IsTemplate = template;
        ActiveInHierarchy = false;
    }

    /// <summary>Makes the inert root of a template tree; build it in code, then register it with <see cref="Templates"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public string Name { get; set; }

    public bool IsTemplate { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    public GameObject? Parent => _parent;

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
            {
                o = o._parent;
            }
            return o;
        }
    }

    public IReadOnlyList<GameObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public GameObject GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value != _localPosition)
            {
                _localPosition = value;
                NoteChange();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                NoteChange();
            }
        }
    }

    /// <summary>Turn about the z axis relative to the parent, in degrees, counter-clockwise with y up.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (value != _localRotation)
            {
                _localRotation = value;
                NoteChange();
            }
        }
    }

    /// <summary>The latest <see cref="ChangedAt"/> of this object and every parent: when what it draws through last changed.</summary>
    internal long ChangedAtInChain
    {
        get
        {
            var at = ChangedAt;
            for (var p = _parent; p is not null; p = p._parent)
            {
                at = Math.Max(at, p.ChangedAt);
            }
            return at;
        }
    }

    internal void NoteChange()
    {
        ChangedAt = ++TreeClock;
        DrawChanges.Note(this);
    }

    /// <summary>Scale through every parent.</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>
    /// Turn about the z axis in the world, in degrees: the parents' turns added up, a child's own turn running
    /// the other way under a mirrored parent (one negative scale of x and y).
    /// </summary>
    public float Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation + (Mirrors(_parent.LossyScale) * LocalRotation);
        set => LocalRotation = _parent is null ? value : Mirrors(_parent.LossyScale) * (value - _parent.Rotation);
    }

    /// <summary>Position in the world: each parent's scale, then its turn, apply to its children's offsets.</summary>
    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.Position + Turn(_parent.LossyScale * LocalPosition, _parent.Rotation);
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            var s = _parent.LossyScale;
            var d = Turn(value - _parent.Position, -_parent.Rotation);
            LocalPosition = new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
        }
    }

    /// <summary>A world point in this object's own frame (before its scale): the inverse of placing a child there.</summary>
    public Vector3 WorldToLocalFrame(Vector3 world) => Turn(world - Position, -Rotation);

    /// <summary>An offset turned about the z axis by the angle in degrees.</summary>
    public static Vector3 Turn(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector3((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos), v.Z);
    }

    private static float Mirrors(Vector3 scale) => (scale.X < 0f) != (scale.Y < 0f) ? -1f : 1f;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Whether the root of this object survives scene loads.</summary>
    public bool IsKeptAcrossLoads => Root.KeepMark;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        if (!IsTemplate && !Destroyed)
        {
            RefreshActive();
        }
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        if (parent is not null && (parent.IsTemplate != IsTemplate || parent.IsDescendantOf(this) || ReferenceEquals(parent, this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot be placed under '{parent.Name}'.");
        }
        var world = Position;
        var worldScale = LossyScale;
        var worldRotation = Rotation;
        if (_parent is not null)
        {
            _parent.RemoveChild(this);
        }
        else if (!IsTemplate)
        {
            Engine.World.RemoveRoot(this);
        }
        _parent = parent;
        NoteChange();
        if (parent is not null)
        {
            parent.OwnChildren.Add(this);
        }
        else if (!IsTemplate)
        {
            Engine.World.AddRoot(this);
        }
        if (keepWorldPosition)
        {
            Position = world;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Rotation = worldRotation;
        }
        if (!IsTemplate && !Destroyed)
        {
            RefreshActive();
        }
    }

    public bool IsDescendantOf(GameObject other)
    {
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, other))
            {
                return true;
            }
        }
        return false;
    }

    public int SiblingIndex => _parent?.ChildList.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null)
        {
            return;
        }
        _parent.ChildList.Remove(this);
        _parent.OwnChildren.Add(this);
    }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Behaviour c)
    {
        if (Destroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }
        c.GameObject = this;
        Components.Add(c);
        NoteChange();
        if (ActiveInHierarchy)
        {
            Engine.World.Activate(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
        {
            if (!c.Destroyed && c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
        {
            if (!c.Destroyed && c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        foreach (var c in Components)
        {
            if (!c.Destroyed && c is T t)
            {
                list.Add(t);
            }
        }
        foreach (var child in ChildList)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of the kind on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', such as "Panel/Title".</summary>
    public GameObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var child in o.ChildList)
            {
                if (!child.Destroyed && child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            o = next;
        }
        return o;
    }

    /// <summary>Finds the first descendant with this name at any depth, depth first.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var child in ChildList)
        {
            if (child.Destroyed)
            {
                continue;
            }
            if (child.Name == name)
            {
                return child;
            }
            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    internal void RefreshActive()
    {
        var want = _activeSelf && !IsTemplate && (_parent is null || _parent.ActiveInHierarchy);
        if (want == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = want;
        var world = Engine.World;
        var count = Components.Count;
        for (var i = 0; i < count && i < Components.Count; i++)
        {
            var c = Components[i];
            if (c.Destroyed)
            {
                continue;
            }
            if (want)
            {
                world.Activate(c);
            }
            else
            {
                world.Deactivate(c);
            }
        }
        if (!want)
        {
            world.StopStepsOf(this);
        }
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent.RemoveChild(this);
            _parent = null;
            NoteChange();
        }
        else if (!IsTemplate)
        {
            Engine.World.RemoveRoot(this);
        }
    }

    /// <summary>
    /// Takes a child off the list. The child taken is most often the last one put there (a holder or a pool handing
    /// out its newest), so that one is looked at before the list is searched from its start.
    /// </summary>
    private void RemoveChild(GameObject child)
    {
        var list = ChildList;
        if (list.Count > 0 && ReferenceEquals(list[^1], child))
        {
            list.RemoveAt(list.Count - 1);
        }
        else
        {
            list.Remove(child);
        }
    }

    /// <summary>The children, for reading: an object without children shares one empty list.</summary>
    internal List<GameObject> ChildList => _children ?? NoChildren;

    private List<GameObject> OwnChildren => _children ??= [];

    /// <summary>Makes room for this many children at once, before an instance's children are placed.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0 && (_children?.Capacity ?? 0) < count)
        {
            OwnChildren.Capacity = count;
        }
    }

    /// <summary>An object outside both the world and the templates, while an instance is being assembled.</summary>
    internal static GameObject CreateDetached(string name) => new(name, template: false);

    internal void PlaceDetached(GameObject? parent)
    {
        _parent = parent;
        NoteChange();
        if (parent is not null)
        {
            parent.OwnChildren.Add(this);
        }
        else
        {
            Engine.World.AddRoot(this);
        }
    }

    internal void PlaceDetachedChild(GameObject parent)
    {
        _parent = parent;
        NoteChange();
        parent.OwnChildren.Add(this);
    }

    /// <summary>Runs the activation of a freshly assembled tree, parent before children.</summary>
    internal void RefreshActiveFromScratch()
    {
        ActiveInHierarchy = false;
        RefreshActive();
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void MarkInactiveInHierarchy() => ActiveInHierarchy = false;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
