/*
 * Gives derived test classes a seeded world, its fake clock, a shared call log and ready-made
 * probes. xUnit builds a new instance per test, so the constructor runs before a derived class's
 * own setup and Dispose ends the world afterwards. Probes append to Calls as the engine calls them
 * back, and tests compare that list with an expected sequence.
 */
using Microsoft.Extensions.Time.Testing;

namespace Platform.Tests;

/// <summary>A fresh test world for each test, with a call log.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        World = TestWorld.Start(new() { Random = new SeededRandom(0) });
        Clock = World.Clock;
        // The list outlives the test instance, so lines from an earlier test would otherwise lead
        // this one's log.
        Calls.Clear();
    }

    /// <summary>What the probes saw, in order.</summary>
    protected static List<string> Calls { get; } = [];

    protected TestWorld World { get; }

    protected FakeTimeProvider Clock { get; }

    public virtual void Dispose() => World.Dispose();

    /// <summary>
    /// AddComponent runs the create and enable callbacks at once, so a probe has already logged
    /// both when this returns.
    /// </summary>
    protected static T Make<T>(string name, GameObject? parent = null) where T : Behaviour, new()
        => new GameObject(name, parent).AddComponent<T>();

    /// <summary>Logs every callback as "object.callback".</summary>
    protected class Probe : Behaviour
    {
        protected string Tag => GameObject.Name;

        protected internal override void OnCreate() => Calls.Add(Tag + ".create");

        protected internal override void OnEnable() => Calls.Add(Tag + ".enable");

        protected internal override void OnStart() => Calls.Add(Tag + ".start");

        protected internal override void OnUpdate() => Calls.Add(Tag + ".update");

        protected internal override void OnLateUpdate() => Calls.Add(Tag + ".late");

        protected internal override void OnDisable() => Calls.Add(Tag + ".disable");

        protected internal override void OnDestroy() => Calls.Add(Tag + ".destroy");

        protected internal override void OnApplicationPause(bool paused) => Calls.Add(Tag + (paused ? ".pause" : ".resume"));

        protected internal override void OnApplicationQuit() => Calls.Add(Tag + ".quit");
    }

    /// <summary>Logs only the creation, first frame and enable notices, for order tests.</summary>
    protected sealed class LifeProbe : Behaviour
    {
        protected internal override void OnCreate() => Calls.Add(GameObject.Name + ".create");

        protected internal override void OnEnable() => Calls.Add(GameObject.Name + ".enable");

        protected internal override void OnStart() => Calls.Add(GameObject.Name + ".start");

        protected internal override void OnDisable() => Calls.Add(GameObject.Name + ".disable");
    }
}
