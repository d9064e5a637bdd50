/*
 * Checks templates as they are used: building an inert tree, copying it with Engine.Instantiate,
 * and registering it by name in Engine.Templates. BuildTemplate supplies a tree whose root Row
 * holds plain values, collections, owned data, a delegate and references both into the tree and
 * out of it. Tests copy that tree and compare the result with the known values, or change one copy
 * and look at another. Row's callbacks write to the shared Calls log, which shows when creation
 * and first frames happen.
 */
using System.Numerics;

namespace Platform.Tests;

public sealed class TemplateTests : EngineTest
{
    [CopyOnInstantiate]
    private sealed class RowData
    {
        public int Count;
        public GameObject? Target;
    }

    private sealed class Row : Behaviour
    {
        public int Number;
        public string Label = "";
        public List<int> Values = [];
        public int[] Slots = [];
        public Dictionary<string, int> Counts = [];
        public GameObject? Icon;
        public Row? Sibling;
        public GameObject? Outside;
        public RowData Data = new();
        public Action? OnClick;

        /// <summary>
        /// Logs the name and number of the instance it is called on, so the entry tells which
        /// object a copied delegate is bound to.
        /// </summary>
        public void Click() => Calls.Add(GameObject.Name + " clicked " + Number);

        protected internal override void OnCreate() => Calls.Add(GameObject.Name + ".create");

        protected internal override void OnStart() => Calls.Add(GameObject.Name + ".start");
    }

    /// <summary>
    /// The outside object is passed in so that a caller can choose what the template refers to
    /// beyond its own tree, including a part of another template.
    /// </summary>
    private static GameObject BuildTemplate(GameObject outside)
    {
        var t = GameObject.CreateTemplate("Row");
        var row = t.AddComponent<Row>();
        var icon = new GameObject("Icon", t) { LocalPosition = new Vector3(1, 2, 0) };
        var hidden = new GameObject("Hidden", t);
        hidden.SetActive(false);
        var second = new GameObject("Second", t).AddComponent<Row>();
        // A disabled component still gets its creation callback in a copy but no start callback,
        // which the test of callback order relies on.
        second.Enabled = false;
        row.Number = 7;
        row.Label = "행";
        row.Values = [1, 2];
        row.Slots = [3, 4];
        row.Counts["a"] = 1;
        row.Icon = icon;
        row.Sibling = second;
        row.Outside = outside;
        row.Data = new RowData { Count = 5, Target = icon };
        // Binds the delegate to the template's own component, so a copy must rebind it to its own
        // Row.
        row.OnClick = row.Click;
        return t;
    }

    [Fact]
    public void A_template_is_inert_and_its_copy_gets_the_tree_values_and_active_states()
    {
        var outside = new GameObject("Outside");
        var template = BuildTemplate(outside);
        // A full frame passes before the log is checked, so neither building the template nor
        // running the loop may trigger its callbacks.
        Engine.Tick();
        Assert.Empty(Calls);

        var copy = Engine.Instantiate(template);
        var row = copy.GetComponent<Row>()!;

        Assert.Equal("Row(Clone)", copy.Name);
        Assert.Equal(7, row.Number);
        Assert.Equal("행", row.Label);
        Assert.Equal([1, 2], row.Values);
        Assert.Equal([3, 4], row.Slots);
        Assert.Equal(1, row.Counts["a"]);
        Assert.Equal(new Vector3(1, 2, 0), copy.Find("Icon")!.LocalPosition);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.False(copy.Find("Second")!.GetComponent<Row>()!.Enabled);
        Assert.Same(outside, row.Outside);
    }

    [Fact]
    public void References_into_the_tree_point_into_the_copy_and_owned_data_is_not_shared()
    {
        var template = BuildTemplate(new GameObject("Outside"));
        var a = Engine.Instantiate(template).GetComponent<Row>()!;
        var b = Engine.Instantiate(template).GetComponent<Row>()!;

        Assert.Same(a.GameObject.Find("Icon"), a.Icon);
        Assert.Same(a.GameObject.Find("Second")!.GetComponent<Row>(), a.Sibling);
        Assert.Same(a.GameObject.Find("Icon"), a.Data.Target);

        // Changes one copy in its list, array, dictionary and owned data; the other copy must keep
        // the values set in BuildTemplate.
        a.Values.Add(9);
        a.Slots[0] = 9;
        a.Counts["a"] = 9;
        a.Data.Count = 9;
        Assert.Equal([1, 2], b.Values);
        Assert.Equal(3, b.Slots[0]);
        Assert.Equal(1, b.Counts["a"]);
        Assert.Equal(5, b.Data.Count);

        a.Number = 1;
        a.OnClick!();
        // The number was set to 1 on this copy after copying, so a delegate still bound to the
        // template would log 7.
        Assert.Equal("Row(Clone) clicked 1", Calls[^1]);
    }

    [Fact]
    public void An_object_of_another_template_stays_shared_after_that_template_was_copied()
    {
        var other = BuildTemplate(new GameObject("Outside"));
        var template = BuildTemplate(other.Find("Icon")!);

        // Copying the other template first gives its icon a counterpart. That pairing must not
        // carry over into the next copy, or Outside would point at the icon of this earlier copy.
        Engine.Instantiate(other);
        var row = Engine.Instantiate(template).GetComponent<Row>()!;

        Assert.Same(other.Find("Icon"), row.Outside);
        Assert.Same(row.GameObject.Find("Icon"), row.Icon);
    }

    [Theory]
    [InlineData("get")]
    [InlineData("has")]
    [InlineData("names")]
    [InlineData("register")]
    [InlineData("one by one")]
    public void Registrations_put_off_run_in_order_before_any_look_up_and_see_only_what_came_before(string how)
    {
        var seen = new List<string>();
        // Queues a registration that first notes whether another name is already known and only
        // then registers its own.
        void Put(string name, string lookUp) => Engine.Templates.RegisterLater(() =>
        {
            // Has is called while the queue is being worked off and must not run the remaining
            // entries. If it did, A would set off B first and the log would begin with B.
            seen.Add(name + (Engine.Templates.Has(lookUp) ? " saw " : " missed ") + lookUp);
            Engine.Templates.Register(name, GameObject.CreateTemplate(name));
        });
        Put("A", "B");
        Put("B", "A");
        Put("C", "B");
        Assert.Empty(seen);

        switch (how)
        {
            case "get":
                // A is first in the queue, yet the final check expects all three entries to have
                // run, so a lookup does not stop once its name is found.
                Assert.NotNull(Engine.Templates.Get("A"));
                break;
            case "has":
                Assert.True(Engine.Templates.Has("C"));
                break;
            case "names":
                Assert.Equal(3, Engine.Templates.Names.Count);
                break;
            case "register":
                // A template registered now comes after those put off: it replaces theirs of its name.
                var own = GameObject.CreateTemplate("B");
                Engine.Templates.Register("B", own);
                Assert.Same(own, Engine.Templates.Get("B"));
                break;
            default:
                // Runs one queued registration and returns whether more are left: true after A,
                // true after B, false after C. The fourth call finds nothing to run and also
                // returns false.
                Assert.True(Engine.Templates.RegisterNextLater());
                Assert.Equal(["A missed B"], seen);
                Assert.True(Engine.Templates.RegisterNextLater());
                Assert.False(Engine.Templates.RegisterNextLater());
                Assert.False(Engine.Templates.RegisterNextLater());
                break;
        }

        Assert.Equal(["A missed B", "B saw A", "C saw B"], seen);
    }

    [Fact]
    public void The_first_copy_of_a_process_finds_no_object_outside_it_as_its_own()
    {
        // An object outside the copy carries the stamp every object is made with.
        var outside = new GameObject("Outside");
        var template = BuildTemplate(outside);
        Row? row = null;

        // Runs the copy under the conditions of a process's first one. An outside object must not
        // be mistaken for a member of the tree merely because of the stamp it was made with.
        CopyMap.AsAtProcessStart(() => row = Engine.Instantiate(template).GetComponent<Row>());

        Assert.Same(outside, row!.Outside);
        Assert.Same(row.GameObject.Find("Icon"), row.Icon);
        Assert.Same(row.GameObject.Find("Second")!.GetComponent<Row>(), row.Sibling);
    }

    [Fact]
    public void Every_creation_callback_of_a_copy_runs_inside_the_call_and_first_frames_come_next_frame()
    {
        var template = BuildTemplate(new GameObject("Outside"));

        Engine.Instantiate(template);
        // Both entries are present before any frame has run, the root's ahead of its child's, so a
        // caller can use the copy as soon as the call returns.
        Assert.Equal(["Row(Clone).create", "Second.create"], Calls);

        Engine.Tick();
        // Second has no start entry because its Row was disabled in the template and the copy
        // keeps that state.
        Assert.Equal(["Row(Clone).create", "Second.create", "Row(Clone).start"], Calls);
    }

    [Fact]
    public void A_copy_can_be_placed_under_a_parent_with_a_local_position_and_scale()
    {
        var parent = new GameObject("Parent") { LocalPosition = new Vector3(10, 0, 0) };
        var template = GameObject.CreateTemplate("T");

        var copy = Engine.Instantiate(template, parent, new Vector3(1, 1, 0), new Vector3(2, 2, 2));

        Assert.Same(parent, copy.Parent);
        // The position is given relative to the parent: 10 + 1 on the x axis and 0 + 1 on the y
        // axis make (11, 1, 0).
        Assert.Equal(new Vector3(11, 1, 0), copy.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.LocalScale);
        // A template is refused as the parent of a live copy.
        Assert.Throws<ArgumentException>(() => Engine.Instantiate(template, GameObject.CreateTemplate("other")));
    }

    [Fact]
    public void Templates_are_registered_by_name_and_an_unknown_name_is_none_and_a_log_line()
    {
        var template = GameObject.CreateTemplate("Window");
        Engine.Templates.Register("Window", template);

        Assert.Same(template, Engine.Templates.Get("Window"));
        Assert.Null(Engine.Templates.Get("Missing"));
        Assert.True(Engine.DevConsole.Contains("Missing"));
        // Only templates can be registered; an ordinary live object is refused with an exception,
        // unlike an unknown name, which gives null.
        Assert.Throws<ArgumentException>(() => Engine.Templates.Register("live", new GameObject("live")));
    }

    [Fact]
    public void A_live_object_can_be_copied_too()
    {
        var live = new GameObject("Live");
        live.AddComponent<Row>().Number = 3;
        // Adding a Row to a live object logs its creation at once, so the log is emptied to leave
        // only what the copy causes.
        Calls.Clear();

        var copy = Engine.Instantiate<Row>(live)!;

        Assert.Equal(3, copy.Number);
        Assert.NotSame(live, copy.GameObject);
        // Only the copy's creation is logged: the source is not created again, and no frame has
        // run that could start either of them.
        Assert.Equal(["Live(Clone).create"], Calls);
    }
}
