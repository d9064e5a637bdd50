using Platform;

namespace Platform.Tests;

public sealed class FrameOrderTests : IDisposable
{
    private static readonly List<string> Calls = [];

    public FrameOrderTests()
    {
        Engine.Reset();
        Calls.Clear();
    }

    public void Dispose() => Engine.Reset();

    private sealed class Probe : Behaviour
    {
        private string Tag => GameObject.Name;

        protected internal override void OnCreate() => Calls.Add(Tag + ".create");

        protected internal override void OnEnable() => Calls.Add(Tag + ".enable");

        protected internal override void OnStart() => Calls.Add(Tag + ".start");

        protected internal override void OnUpdate() => Calls.Add(Tag + ".update");

        protected internal override void OnLateUpdate() => Calls.Add(Tag + ".late");

        protected internal override void OnDisable() => Calls.Add(Tag + ".disable");

        protected internal override void OnDestroy() => Calls.Add(Tag + ".destroy");
    }

    [Fact]
    public void First_frame_comes_on_the_next_tick_and_before_updates()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(["a.create", "a.enable"], Calls);

        Engine.Tick();
        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], Calls);
    }

    [Fact]
    public void Deferred_destroy_runs_at_the_end_of_the_frame_and_the_object_tests_as_gone()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Engine.Tick();
        Engine.Destroy(go);
        Assert.True(go.Exists());
        Engine.Tick();
        Assert.False(go.Exists());
        Assert.False(p.Exists());
        Assert.EndsWith("destroy", Calls[^1], StringComparison.Ordinal);
    }
}
