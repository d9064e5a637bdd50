using Microsoft.Extensions.Time.Testing;
using Platform;

namespace TestSupport;

/// <summary>
/// What a <see cref="TestWorld"/> starts with; whatever is left out takes the world's default. Written where the
/// world starts: <c>TestWorld.Start(new() { Clock = clock, Prefs = prefs })</c>.
/// </summary>
public sealed record WorldOptions
{
    /// <summary>Where the clock starts, in local time of <see cref="TestWorld.Zone"/>; <see cref="TestWorld.Morning"/> unless given.</summary>
    public DateTime? Local { get; init; }

    /// <summary>A clock to go on from, in place of a new one at <see cref="Local"/>.</summary>
    public FakeTimeProvider? Clock { get; init; }

    /// <summary>The random source; seeded with 7 unless given.</summary>
    public IRandomSource? Random { get; init; }

    /// <summary>The store; without it and without <see cref="StoreFile"/>, a fresh memory store.</summary>
    public IPreferences? Prefs { get; init; }

    /// <summary>A SQLite store file the world opens, and closes when it is disposed.</summary>
    public string? StoreFile { get; init; }

    /// <summary>Adds settings to the test save secret; not read when <see cref="Settings"/> is given.</summary>
    public Action<Settings>? Configure { get; init; }

    /// <summary>The settings in full, in place of the test save secret and <see cref="Configure"/>.</summary>
    public Settings? Settings { get; init; }

    /// <summary>The scripted doubles of the phone's services in place of the offline stand-ins.</summary>
    public bool Scripted { get; init; }

    public IGamesService? Games { get; init; }

    public IPurchasingService? Store { get; init; }

    public IAdsService? Ads { get; init; }

    public IMessagingService? Messaging { get; init; }

    public IWebTransport? Web { get; init; }

    public IMailTransport? Mail { get; init; }

    public Device? Device { get; init; }

    public DevConsole? Console { get; init; }

    public Content? Content { get; init; }
}
