/*
 * Pins down which notices a component gets, and in what order, as objects are activated, disabled,
 * moved and paused. Probe and LifeProbe components write entries such as "a.enable" to the Calls
 * list, and Engine.Tick plays one frame. Calls keeps growing until it is cleared, so an expected
 * list covers everything since the start of the test or the last Clear.
 */
namespace Platform.Tests;

public sealed class ActivationTests : EngineTest
{
    [Fact]
    public void An_inactive_object_is_created_at_its_first_activation_and_gets_no_frames_until_then()
    {
        var go = new GameObject("a");
        // Must come before AddComponent: on an active object the component would be created at
        // once and Calls would not be empty after the tick.
        go.SetActive(false);
        go.AddComponent<Probe>();
        Engine.Tick();
        Assert.Empty(Calls);

        go.SetActive(true);
        Assert.Equal(["a.create", "a.enable"], Calls);
        Engine.Tick();
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], Calls);
    }

    [Fact]
    public void Reactivation_sends_enable_again_but_never_repeats_creation_or_the_first_frame()
    {
        var p = Make<Probe>("a");
        Engine.Tick();
        p.GameObject.SetActive(false);
        Engine.Tick();
        p.GameObject.SetActive(true);
        Engine.Tick();

        // The second tick falls while the object is inactive and adds nothing. The third adds only
        // update and late, because start was already sent in the first.
        Assert.Equal(
            ["a.create", "a.enable", "a.start", "a.update", "a.late", "a.disable", "a.enable", "a.update", "a.late"],
            Calls);
    }

    [Fact]
    public void An_object_deactivated_before_its_first_frame_starts_once_when_active_again()
    {
        var p = Make<Probe>("a");
        p.GameObject.SetActive(false);
        Engine.Tick();
        p.GameObject.SetActive(true);
        Engine.Tick();
        Engine.Tick();

        // Start is still owed after the tick spent inactive. It comes with the first active frame
        // and is not repeated in the second.
        Assert.Single(Calls, "a.start");
        Assert.Equal(["a.create", "a.enable", "a.disable", "a.enable", "a.start", "a.update", "a.late", "a.update", "a.late"], Calls);
    }

    [Fact]
    public void A_disabled_component_is_created_with_its_object_but_gets_no_frames()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Disabled while the object is still inactive, so activation creates the component but
        // sends no enable. Enable and start follow only once Enabled is set to true.
        p.Enabled = false;
        go.SetActive(true);
        Engine.Tick();
        Assert.Equal(["a.create"], Calls);

        p.Enabled = true;
        Engine.Tick();
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], Calls);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false, new[] { "root.disable", "child.disable", "grandchild.disable" })]
    [InlineData(true, new[] { "root.enable", "child.enable", "grandchild.enable" })]
    public void Enable_and_disable_notices_run_at_once_parent_before_children(bool activate, string[] expected)
    {
        var root = Make<LifeProbe>("root");
        var child = Make<LifeProbe>("child", root.GameObject);
        Make<LifeProbe>("grandchild", child.GameObject);
        Engine.Tick();
        // To test activation the tree must first be switched off. Clear then drops those notices
        // and the ones from set-up.
        if (activate)
        {
            root.GameObject.SetActive(false);
        }
        Calls.Clear();

        root.GameObject.SetActive(activate);

        // No tick comes between the call and this check, so the notices must have been sent inside
        // SetActive.
        Assert.Equal(expected, Calls);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_is_inactive_in_the_hierarchy_until_the_parent_is_active()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        child.AddComponent<Probe>();

        // ActiveSelf is the child's own flag and stays true, while ActiveInHierarchy also depends
        // on the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Calls);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["c.create", "c.enable"], Calls);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it()
    {
        var p = Make<Probe>("a");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        Calls.Clear();

        p.GameObject.SetParent(hidden);
        // The tick shows that the moved object gets no update: disable remains the only entry.
        Engine.Tick();

        Assert.Equal(["a.disable"], Calls);
    }

    [Fact]
    public void Pause_and_resume_notices_reach_every_created_component()
    {
        Make<Probe>("a");
        Make<Probe>("b");
        Calls.Clear();

        Engine.SetPaused(true);
        Engine.SetPaused(false);

        // Both components hear pause before either hears resume, in the order they were made, and
        // without a tick.
        Assert.Equal(["a.pause", "b.pause", "a.resume", "b.resume"], Calls);
        Assert.False(Engine.IsPaused);
    }
}
