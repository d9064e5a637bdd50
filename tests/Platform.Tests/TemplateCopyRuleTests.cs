/*
 * Pins down, for each kind of field, whether Engine.Instantiate gives the copy its own value,
 * redirects a reference into the copied tree or shares the template's object. The constructor
 * builds a Holder template with a child inside the tree and an object outside it, then copies it;
 * xUnit creates the class anew for each test, so the tests may use _template and _copy freely. A
 * separate theory does the same with a Leaf, whose fields sit on two levels of base types. The
 * recurring rule is that references to the tree become references to the copy, while references to
 * the outside stay as they are.
 */
namespace Platform.Tests;

/// <summary>What a template copy owns, what it points into itself and what it shares, field kind by field kind.</summary>
public sealed class TemplateCopyRuleTests : EngineTest
{
    /// <summary>
    /// The attribute marks the class as data owned by its holder, so instances are copied along
    /// with the tree. Self and Target let a test see that the copy's own references are redirected
    /// too.
    /// </summary>
    [CopyOnInstantiate]
    private sealed class Node
    {
        public GameObject? Target;
        public Node? Self;
        public int Count;
    }

    /// <summary>
    /// Derives from a list without being exactly List&lt;int&gt; and carries no copy attribute, so
    /// a copy shares the instance with its template.
    /// </summary>
    private sealed class NumberList : List<int>;

    private sealed class Part : Behaviour
    {
        public void Ping() => Calls.Add(GameObject.Name + " ping");
    }

    private sealed class Holder : Behaviour
    {
        public readonly List<GameObject> Fixed = [];
        public HashSet<string> Tags = [];
        public HashSet<GameObject> Members = [];
        public Dictionary<GameObject, Behaviour> ByObject = [];
        public object?[] Mixed = [];
        /// <summary>
        /// Declared as an interface but holding a List&lt;int&gt;. It must still be copied, so the
        /// value's actual type counts and not the field's declared one.
        /// </summary>
        public IList<int> Numbers = new List<int>();
        public NumberList Subtype = [];
        public List<Node> Nodes = [];
        public Node? First;
        public Node? Again;
        /// <summary>
        /// Holds a component behind the type object, so redirecting into the copy cannot depend on
        /// the declared type of the field.
        /// </summary>
        public object? Boxed;
        public Behaviour? AsBase;
        public Action? OnPing;
        public string Label = "";
    }

    /// <summary>Plain values at each level of a component's types, private and read-only ones among them.</summary>
    private abstract class Based : Behaviour
    {
        private readonly int _hidden;
        private (float X, string Name) _pair;

        protected Based(int hidden) => _hidden = hidden;

        public (int Hidden, (float X, string Name) Pair) Base => (_hidden, _pair);

        public void SetPair(float x, string name) => _pair = (x, name);
    }

    private sealed class Derived() : Based(7)
    {
        public System.Numerics.Vector3 Offset;
        public long Big;
        public bool Flag;
        public DateTime When;
    }

    /// <summary>
    /// A component whose fields that point into the tree or own data live on its base types, two levels up and one,
    /// private and read-only ones among them: they are copied by the same rules as fields of its own type.
    /// </summary>
    private abstract class Grand : Behaviour
    {
        /// <summary>
        /// Private fields of a base type are not listed when reflection is asked for the fields of
        /// a derived type, so copying has to take in each level of the hierarchy. Being read-only
        /// must not exclude a field either.
        /// </summary>
        private readonly List<GameObject> _list = [];
        private GameObject? _target;
        private Action? _call;

        public GameObject? GrandTarget => _target;

        public List<GameObject> GrandList => _list;

        public Action? GrandCall => _call;

        public void SetGrand(GameObject target, GameObject outside, Action call)
        {
            _target = target;
            _list.Add(target);
            _list.Add(outside);
            _call = call;
        }
    }

    private abstract class Middle : Grand
    {
        protected readonly HashSet<GameObject> Members = [];
        private Dictionary<GameObject, Part> _byObject = [];
        private GameObject[] _array = [];
        private Node? _node;

        public HashSet<GameObject> MiddleMembers => Members;

        public Dictionary<GameObject, Part> MiddleByObject => _byObject;

        public GameObject[] MiddleArray => _array;

        public Node? MiddleNode => _node;

        public void SetMiddle(GameObject target, GameObject outside, Part part, Part outsidePart)
        {
            Members.Add(target);
            Members.Add(outside);
            // Tree objects and outside objects appear as both keys and values, so redirecting has
            // to cover both sides of an entry.
            _byObject = new() { [target] = part, [outside] = outsidePart };
            _array = [target, outside];
            _node = new Node { Target = target, Count = 3 };
        }
    }

    private sealed class Leaf : Middle
    {
        public Part? Own;
    }

    /// <summary>Each field of a base type, read from a copy or from its template.</summary>
    public static TheoryData<string, Func<object, object?>> BaseFields => new()
    {
        { "a private object field two levels up", o => ((Leaf)o).GrandTarget },
        { "a private read-only list two levels up", o => ((Leaf)o).GrandList },
        { "a private delegate two levels up", o => ((Leaf)o).GrandCall },
        { "a protected read-only set one level up", o => ((Leaf)o).MiddleMembers },
        { "a private dictionary one level up", o => ((Leaf)o).MiddleByObject },
        { "a private array one level up", o => ((Leaf)o).MiddleArray },
        { "private owned data one level up", o => ((Leaf)o).MiddleNode },
        { "a component field of the type itself", o => ((Leaf)o).Own },
    };

    /// <summary>
    /// Runs once per entry of BaseFields, whose delegate reads the same field from the template's
    /// Leaf and from the copy's.
    /// </summary>
    [Theory]
    [MemberData(nameof(BaseFields))]
    public void A_field_of_a_base_type_is_copied_by_the_rules_of_its_kind_private_ones_too(string what, Func<object, object?> read)
    {
        var root = GameObject.CreateTemplate("Based");
        var leaf = root.AddComponent<Leaf>();
        var child = new GameObject("Child", root);
        var part = child.AddComponent<Part>();
        // The constructor has already put a Part on the outside object, so this is a second one.
        // The tests therefore compare instances, not the result of a component lookup.
        var outsidePart = _outside.AddComponent<Part>();
        leaf.SetGrand(child, _outside, part.Ping);
        leaf.SetMiddle(child, _outside, part, outsidePart);
        leaf.Own = part;

        var copy = Engine.Instantiate<Leaf>(root)!;

        var copyChild = copy.GameObject.Find("Child")!;
        var copyPart = copyChild.GetComponent<Part>()!;
        // Translates what the template holds into what the copy should hold: the child and its
        // part become their counterparts, and anything else stays. For the list, [child, outside]
        // becomes [copyChild, outside].
        object Mapped(object o) => ReferenceEquals(o, child) ? copyChild : ReferenceEquals(o, part) ? copyPart : o;
        var (original, copied) = (read(leaf)!, read(copy)!);
        Assert.NotNull(copied);
        // What the field holds of the tree is the copy's; of the world outside, the same; a holder of them is the copy's own.
        Assert.Equal(Held(original).Select(Mapped), Held(copied));
        // Guards against an empty pass: the field must hold at least one object of the copied
        // tree.
        Assert.Contains(Held(copied), o => ReferenceEquals(o, copyChild) || ReferenceEquals(o, copyPart));
        // A field holding an object, component or delegate has no holder of its own to compare, so
        // the identity check covers only collections and owned data.
        if (original is not (GameObject or Behaviour or Delegate))
        {
            Assert.False(ReferenceEquals(original, copied), what + ": the copy shares the template's");
        }
        // The template is left as it was.
        Assert.Equal(Held(original), Held(read(leaf)!));
        // If the copy had changed the template's collection in place, both sides of the comparison
        // above would show that change. Looking for the original child or part catches it.
        Assert.Contains(Held(original), o => ReferenceEquals(o, child) || ReferenceEquals(o, part));
    }

    /// <summary>The objects a field's value holds, in their order: itself, a delegate's targets, a holder's members (a map's keys and values), owned data's target.</summary>
    private static List<object> Held(object value) => value switch
    {
        GameObject or Behaviour => [value],
        Delegate d => [.. d.GetInvocationList().Select(one => one.Target!)],
        Node n => [n.Target!],
        Dictionary<GameObject, Part> map => [.. map.SelectMany(kv => new object[] { kv.Key, kv.Value })],
        System.Collections.IEnumerable many => [.. many.Cast<object>()],
        _ => throw new InvalidOperationException("no objects in " + value),
    };

    private readonly GameObject _outside;
    private readonly Holder _template;
    private readonly Holder _copy;

    /// <summary>
    /// Fills each field with a mix of tree and outside references where its type allows, so that a
    /// single copy exercises both outcomes.
    /// </summary>
    public TemplateCopyRuleTests()
    {
        _outside = new GameObject("Outside");
        var root = GameObject.CreateTemplate("Root");
        var t = root.AddComponent<Holder>();
        var child = new GameObject("Child", root);
        var part = child.AddComponent<Part>();
        var outsidePart = _outside.AddComponent<Part>();
        var node = new Node { Target = child, Count = 1 };
        // The node refers to itself. Copying must remember the new node before following its
        // fields, or it would recurse without end or produce a second node.
        node.Self = node;
        t.Fixed.Add(child);
        t.Fixed.Add(_outside);
        t.Tags.Add("a");
        t.Members.Add(child);
        t.Members.Add(_outside);
        t.ByObject[child] = part;
        t.ByObject[_outside] = outsidePart;
        // The same node also sits in Nodes, First and Again, so all these places must lead to a
        // single copied node. The text and the null show that elements needing no redirection pass
        // through.
        t.Mixed = [child, _outside, node, "text", null];
        t.Numbers.Add(1);
        t.Subtype.Add(2);
        t.Nodes.Add(node);
        t.First = node;
        t.Again = node;
        t.Boxed = part;
        t.AsBase = part;
        // The part is added twice around the outside part, so both the order and the repetition of
        // the delegate's targets can be checked.
        t.OnPing = part.Ping;
        t.OnPing += outsidePart.Ping;
        t.OnPing += part.Ping;
        t.Label = "표";
        _template = t;
        _copy = Engine.Instantiate<Holder>(root)!;
    }

    /// <summary>
    /// Looked up by name from the copy's root on each use, so the expected object comes from the
    /// copied hierarchy and not from the fields under test.
    /// </summary>
    private GameObject CopyChild => _copy.GameObject.Find("Child")!;

    private Part CopyPart => CopyChild.GetComponent<Part>()!;

    [Fact]
    public void Lists_arrays_dictionaries_and_sets_are_the_copys_own_even_in_read_only_fields()
    {
        Assert.NotSame(_template.Fixed, _copy.Fixed);
        Assert.Equal([CopyChild, _outside], _copy.Fixed);
        Assert.NotSame(_template.Tags, _copy.Tags);
        Assert.Equal(["a"], _copy.Tags);
        // A set of the tree's objects holds the copy's objects, as a list does; objects outside stay.
        Assert.NotSame(_template.Members, _copy.Members);
        Assert.True(_copy.Members.SetEquals([CopyChild, _outside]));
        Assert.True(_template.Members.SetEquals([_template.GameObject.Find("Child")!, _outside]));
        Assert.NotSame(_template.ByObject, _copy.ByObject);
        // Finding the entry by the copy's child shows that the key was redirected, and the result
        // shows the same for the value.
        Assert.Same(CopyPart, _copy.ByObject[CopyChild]);
        Assert.Same(_template.ByObject[_outside], _copy.ByObject[_outside]);
        Assert.NotSame(_template.Mixed, _copy.Mixed);
        // Node does not define equality, so the third element matches only if it is the very
        // instance held in First.
        Assert.Equal<object?>([CopyChild, _outside, _copy.First, "text", null], _copy.Mixed);
        Assert.NotSame(_template.Numbers, _copy.Numbers);
        Assert.Equal([1], _copy.Numbers);
        // A type made from a list is not a list: it is shared like any other object.
        Assert.Same(_template.Subtype, _copy.Subtype);
    }

    [Fact]
    public void Plain_values_of_every_type_level_are_copied_as_they_are_private_and_read_only_ones_too()
    {
        var root = GameObject.CreateTemplate("Plain");
        var t = root.AddComponent<Derived>();
        t.SetPair(2.5f, "둘");
        t.Offset = new System.Numerics.Vector3(1, 2, 3);
        t.Big = long.MaxValue;
        t.Flag = true;
        t.When = new DateTime(2026, 12, 19, 0, 0, 0, DateTimeKind.Utc);
        // Set through a property of the component's base class, not a field declared in this
        // document's types, and expected to carry over like the rest.
        t.Enabled = false;

        var copy = Engine.Instantiate<Derived>(root)!;

        Assert.NotSame(t, copy);
        Assert.Equal((7, (2.5f, "둘")), copy.Base);
        Assert.Equal((t.Offset, t.Big, t.Flag, t.When), (copy.Offset, copy.Big, copy.Flag, copy.When));
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void Owned_data_is_copied_once_per_copy_and_points_into_it()
    {
        var node = _copy.First!;
        Assert.NotSame(_template.First, node);
        // Four routes, First, Again, Self and Nodes, must reach one instance. Copying per field
        // would break the links that the template's data had.
        Assert.Same(node, _copy.Again);
        Assert.Same(node, node.Self);
        Assert.Same(node, _copy.Nodes[0]);
        Assert.Same(CopyChild, node.Target);
        Assert.Equal(1, node.Count);
        // The template's node must still point at the template's child, which shows that
        // redirection was applied to the new node only.
        Assert.Same(_template.GameObject.Find("Child"), _template.First!.Target);
    }

    [Fact]
    public void References_and_delegates_into_the_tree_point_into_the_copy_in_their_order()
    {
        Assert.Same(CopyPart, _copy.Boxed);
        Assert.Same(CopyPart, _copy.AsBase);
        Assert.Equal("표", _copy.Label);

        _copy.OnPing!();

        Assert.Equal(["Child ping", "Outside ping", "Child ping"], Calls);
        // The log above shows names only. Comparing the targets proves that the first and third
        // calls went to the copy's part and not to the template's, whose object has the same name.
        Assert.Equal([CopyPart, _outside.GetComponent<Part>(), CopyPart], _copy.OnPing.GetInvocationList().Select(d => d.Target));
    }
}
