using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Rules;

/// <summary>A fresh engine with a fake clock in a fixed +09:00 zone, a scripted random source and the shared-function component.</summary>
public class RulesFixture : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");

    public RulesFixture()
    {
        Clock = new FakeTimeProvider();
        Clock.SetLocalTimeZone(Zone);
        SetNow(new DateTime(2020, 1, 1, 0, 0, 0));
        Random = new ScriptedRandom();
        Engine.Reset(new EngineOptions { Clock = Clock, Random = Random });
        Util = new GameObject("Utility").AddComponent<Utility>();
    }

    public FakeTimeProvider Clock { get; }

    public ScriptedRandom Random { get; }

    public Utility Util { get; }

    /// <summary>Sets the fake clock to a local date-time of the test zone (the fake clock only moves forward).</summary>
    public void SetNow(DateTime local) => Clock.SetUtcNow(new DateTimeOffset(local, Zone.BaseUtcOffset));

    public virtual void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
