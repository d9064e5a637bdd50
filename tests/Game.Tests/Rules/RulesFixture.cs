using Game;
using Platform;

namespace Game.Tests.Rules;

/// <summary>
/// The test world at midnight on 1 January 2020 with a scripted random source, a store that remembers the order
/// of its writes, and the shared-function component. <see cref="StartGame"/> adds the table manager
/// (the shipped tables), the record manager and the player state, without running a frame.
/// </summary>
public class RulesFixture : IDisposable
{
    public static readonly TimeZoneInfo Zone = TestWorld.Zone;

    private readonly TestWorld _world;

    /// <summary>Starts the world; a service given takes its slot.</summary>
    public RulesFixture(IGamesService? games = null, IAdsService? ads = null, IMessagingService? messaging = null)
    {
        Random = new ScriptedRandom();
        Prefs = new OrderedPreferences();
        _world = TestWorld.Start(new() { Local = new DateTime(2020, 1, 1, 0, 0, 0), Random = Random, Prefs = Prefs, Games = games, Ads = ads, Messaging = messaging });
        Managers = new GameObject("Managers");
        Util = Managers.AddComponent<Utility>();
    }

    public Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock => _world.Clock;

    public ScriptedRandom Random { get; }

    public OrderedPreferences Prefs { get; }

    public GameObject Managers { get; }

    public Utility Util { get; }

    public TableManager Tables => TableManager.Instance!;

    public PlayerInfo Player => PlayerInfo.Instance!;

    public RecordManager Records => RecordManager.Instance!;

    /// <summary>Sets the fake clock to a local date-time of the test zone (the fake clock only moves forward).</summary>
    public void SetNow(DateTime local) => _world.SetNow(local);

    /// <summary>Runs test frames, for the few rules that wait for one (a sign-in's answer).</summary>
    public void Tick(int frames = 1) => _world.Tick(frames);

    public void StartGame()
    {
        Managers.AddComponent<TableManager>();
        Managers.AddComponent<RecordManager>();
        Managers.AddComponent<PlayerInfo>();
    }

    /// <summary>An experience list whose level n fills at exps[n-1] and gives attack powers[n-1].</summary>
    public static List<Table_EXP_Grade> ExpList(int[] exps, int[] powers)
    {
        var list = new List<Table_EXP_Grade>();
        for (var i = 0; i < exps.Length; i++)
        {
            list.Add(new Table_EXP_Grade { nId = i + 1, sName = "이병 " + (i + 1), nExp = exps[i], nPower = powers[i] });
        }
        return list;
    }

    public virtual void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The in-memory store, remembering the storage keys in the order they were written.</summary>
public sealed class OrderedPreferences : IPreferences
{
    private readonly MemoryPreferences _inner = new();

    public List<string> Written { get; } = [];

    public IReadOnlyCollection<string> Keys => _inner.Keys;

    public void SetString(string key, string value)
    {
        Written.Add(key);
        _inner.SetString(key, value);
    }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Written.Add(key);
        _inner.SetInt(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() => _inner.Save();

    public void RunInTransaction(Action changes) => _inner.RunInTransaction(changes);
}
