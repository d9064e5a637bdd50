/*
 * Tests the tree of game objects: finding objects and components, moving them between parents,
 * world and local positions, and destroying them. The teardown tests use Probe components, which
 * record their notices in the shared Calls list, so the order of that list is what they check.
 * Destroy takes effect at the end of a tick, DestroyImmediate before it returns.
 */
using System.Numerics;

namespace Platform.Tests;

public sealed class SceneObjectTests : EngineTest
{
    private sealed class Marker : Behaviour;

    private sealed class Other : Behaviour;

    /// <summary>Destroys its target at once from inside its own disable notice.</summary>
    private sealed class Wrecker : Probe
    {
        public GameObject? Target;

        protected internal override void OnDisable()
        {
            // The base notice runs first, so this object's own entry is recorded before those of
            // the teardown it sets off.
            base.OnDisable();
            if (Target is { } target)
            {
                // Cleared before the call, so that a further disable notice during the nested
                // teardown cannot destroy the target again.
                Target = null;
                Engine.DestroyImmediate(target);
            }
        }
    }

    [Fact]
    public void Objects_are_found_by_path_by_name_at_any_depth_and_from_the_root()
    {
        var root = new GameObject("Root");
        var panel = new GameObject("Panel", root);
        var title = new GameObject("Title", panel);

        // Find follows a path of names from the object's own children, FindDeep looks for one name
        // at any depth, and Engine.Find starts its path with the name of a root.
        Assert.Same(title, root.Find("Panel/Title"));
        Assert.Same(title, root.FindDeep("Title"));
        Assert.Same(title, Engine.Find("Root/Panel/Title"));
        Assert.Same(root, Engine.Find("Root"));
        Assert.Null(root.Find("Panel/Nothing"));
        Assert.Equal([panel], root.Children);
        Assert.Same(root, title.Root);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void A_child_moved_or_destroyed_leaves_its_siblings_in_their_order(int which, bool destroy)
    {
        var from = new GameObject("from");
        var to = new GameObject("to");
        GameObject[] kids = [new("a", from), new("b", from), new("c", from)];

        if (destroy)
        {
            Engine.DestroyImmediate(kids[which]);
        }
        else
        {
            kids[which].SetParent(to);
        }

        // The other two must keep their order whether the first, middle or last one left; filling
        // the gap with the last child would fail for index 0.
        Assert.Equal(kids.Where((_, i) => i != which), from.Children);
        Assert.Equal(destroy ? [] : [kids[which]], to.Children);
    }

    [Fact]
    public void World_position_goes_through_each_parent_s_position_and_scale()
    {
        var root = new GameObject("r") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var child = new GameObject("c", root) { LocalPosition = new Vector3(1, 1, 0) };

        // Parent position plus scale times local position: 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        Assert.Equal(new Vector3(12, 2, 0), child.Position);

        child.Position = new Vector3(14, 4, 0);
        // The world position is turned back into a local one: (14 - 10) / 2 = 2 and 4 / 2 = 2.
        Assert.Equal(new Vector3(2, 2, 0), child.LocalPosition);

        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(new Vector3(14, 4, 0), child.Position);
        // On leaving the parent the child takes over its scale of 2, so it keeps its size in the
        // world as well as its place.
        Assert.Equal(new Vector3(2, 2, 1), child.LocalScale);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        var root = new GameObject("r");
        var child = new GameObject("c", root);
        var hidden = new GameObject("h", root);
        var marker = child.AddComponent<Marker>();
        var other = hidden.AddComponent<Other>();
        hidden.SetActive(false);

        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        // The only Other sits on an inactive object, which the search skips unless told to include
        // it.
        Assert.Null(root.GetComponentInChildren<Other>());
        Assert.Same(other, root.GetComponentInChildren<Other>(includeInactive: true));
        Assert.Same(marker, child.GetComponentInParent<Marker>());
        // The search goes upwards only, so the marker on the child is not found from the root.
        Assert.Null(root.GetComponentInParent<Marker>());
        Assert.Equal([marker], root.GetComponentsInChildren<Marker>());
        Assert.Same(marker, Engine.FindObjectOfType<Marker>());
        Assert.True(child.TryGetComponent<Marker>(out _));
    }

    [Fact]
    public void An_object_cannot_be_placed_under_itself_or_its_own_child()
    {
        var root = new GameObject("r");
        var child = new GameObject("c", root);

        // Either move would close a loop in the tree, and a walk up through the parents would
        // never reach a root.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_with_it()
    {
        var p = Make<Probe>("a");
        var child = Make<Probe>("b", p.GameObject);
        Engine.Tick();
        // Drops the notices from creation and the first tick, leaving just those of the frame that
        // destroys.
        Calls.Clear();

        Engine.Destroy(p.GameObject);
        Assert.True(p.GameObject.Exists());
        Engine.Tick();

        Assert.False(p.GameObject.Exists());
        Assert.False(child.Exists());
        Assert.False(child.GameObject.Exists());
        // The doomed objects still get a full frame of updates. Then the whole tree is disabled
        // before any part is destroyed, parent before child in both passes.
        Assert.Equal(["a.update", "b.update", "a.late", "b.late", "a.disable", "b.disable", "a.destroy", "b.destroy"], Calls);
        Assert.Null(Engine.Find("a"));
    }

    [Fact]
    public void Destroy_immediate_takes_effect_at_once_and_a_destroyed_component_tests_as_none()
    {
        var p = Make<Probe>("a");
        var marker = p.GameObject.AddComponent<Marker>();

        Engine.DestroyImmediate(marker);
        Assert.False(marker.Exists());
        Assert.Null(p.GetComponent<Marker>());

        Engine.DestroyImmediate(p.GameObject);
        Assert.False(p.Exists());
        Assert.Equal("a.destroy", Calls[^1]);
        // Exists can be called on a null reference and answers false, so callers need no null
        // check of their own.
        Assert.False(((GameObject?)null).Exists());
    }

    [Fact]
    public void An_object_destroyed_before_it_was_ever_active_gets_no_destroy_notice()
    {
        var go = new GameObject("a");
        // Switched off before the component is added, so the probe is never created in the
        // engine's sense and has no creation for a destroy notice to match.
        go.SetActive(false);
        go.AddComponent<Probe>();

        Engine.DestroyImmediate(go);

        Assert.Empty(Calls);
        Assert.False(go.Exists());
    }

    [Fact]
    public void A_teardown_whose_notice_destroys_a_sibling_notifies_every_part_once_parent_before_children()
    {
        var a = Make<Probe>("a");
        var b = Make<Wrecker>("b", a.GameObject);
        var c = Make<Probe>("c", a.GameObject);
        Make<Probe>("d", c.GameObject);
        var e = Make<Probe>("e", a.GameObject);
        b.Target = c.GameObject;
        Engine.Tick();
        // Its disable notice is given here and then cleared from Calls, so the teardown owes "e" a
        // destroy notice only.
        e.GameObject.SetActive(false);
        Calls.Clear();

        Engine.DestroyImmediate(a.GameObject);

        // Disabling "b" destroys "c" on the spot, so "c" and "d" go through both passes inside the
        // outer teardown's first one. The outer one then goes on with "a", "b" and "e" and does
        // not notify "c" or "d" again.
        Assert.Equal(["a.disable", "b.disable", "c.disable", "d.disable", "c.destroy", "d.destroy", "a.destroy", "b.destroy", "e.destroy"], Calls);
        Assert.False(e.Exists());
    }
}
