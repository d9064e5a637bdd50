using System.Collections;

namespace Platform.Tests;

public sealed class ResetTests : EngineTest
{
    private sealed class Manager : Behaviour
    {
        public static Manager? Instance;

        protected internal override void OnCreate() => Instance = this;

        protected internal override void OnDestroy() => Instance = null;

        public IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Calls.Add("step disposed");
            }
        }

        private void Later() => Calls.Add("delayed ran");
    }

    private static int _hookRuns;

    static ResetTests() => Engine.OnReset(() => _hookRuns++);

    [Fact]
    public void Reset_destroys_every_object_and_clears_templates_scenes_steps_calls_time_and_the_queue()
    {
        var m = Make<Manager>("m");
        Engine.Tick();
        m.StartStep(m.Forever());
        m.Invoke("Later", 1f);
        Engine.Templates.Register("t", GameObject.CreateTemplate("t"));
        Engine.Scenes.Register("s", () => Calls.Add("scene built"));
        Engine.Scenes.Load("s");
        MainThread.Post(() => Calls.Add("posted ran"));
        GameTime.TimeScale = 0f;
        var hooks = _hookRuns;

        Engine.Reset();
        Engine.RunFor(2f);

        Assert.Null(Manager.Instance);
        Assert.False(m.Exists());
        Assert.Empty(Engine.Roots);
        Assert.False(Engine.Templates.Has("t"));
        Assert.False(Engine.Scenes.IsRegistered("s"));
        Assert.Equal(["step disposed"], Calls);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(120, GameTime.FrameCount);
        Assert.Equal(hooks + 1, _hookRuns);
    }
}
