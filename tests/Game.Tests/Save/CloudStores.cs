using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>The SQLite stores of a cloud test's devices and the folder of their saved games, all removed at the end.</summary>
internal sealed class CloudStores : IDisposable
{
    private readonly List<SqlitePreferences> _stores = [];
    private readonly Dictionary<string, SqlitePreferences> _last = new(StringComparer.Ordinal);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "cloud-" + Guid.NewGuid().ToString("N"));

    /// <summary>The store of the device called <paramref name="name"/>, opened on its file in the folder.</summary>
    public SqlitePreferences Store(string name)
    {
        Directory.CreateDirectory(Folder);
        var s = new SqlitePreferences(Path.Combine(Folder, name + ".db"));
        _stores.Add(s);
        _last[name] = s;
        return s;
    }

    /// <summary>The device's store closed, if it is open, and opened again on its file, as a player's next start finds it.</summary>
    public SqlitePreferences Reopen(string name)
    {
        if (_last.TryGetValue(name, out var old) && _stores.Contains(old))
        {
            Close(old);
        }
        return Store(name);
    }

    /// <summary>The stores opened and not closed yet, in the order they were opened.</summary>
    public IReadOnlyList<SqlitePreferences> Opened => _stores;

    /// <summary>Closes a store's file before the test opens it again, as a player's next start finds it.</summary>
    public void Close(SqlitePreferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Dispose();
        _stores.Remove(store);
    }

    /// <summary>Starts the game signed in on the device's store file, closed and opened again as a player's next start does.</summary>
    public CloudWorld Start(string device)
    {
        Engine.Reset();
        var w = CloudWorld.Start(Reopen(device), Folder);
        w.SignIn();
        return w;
    }

    /// <summary>
    /// Brings what device "a" (<paramref name="a"/>) holds to a next start: "at the start", device "a" starts again;
    /// otherwise its backup is saved and restored on device "b". Answers the device now played.
    /// </summary>
    public string StartAgainOrRestore(CloudWorld a, string when)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (when == "at the start")
        {
            Start("a");
            return "a";
        }
        Assert.Equal("저장하기 완료", a.BackUp().Title);
        Assert.Equal("불러오기 완료", Start("b").Restore().Title);
        return "b";
    }

    public void Dispose()
    {
        Engine.Reset();
        foreach (var s in _stores)
        {
            s.Dispose();
        }
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, true);
        }
    }
}
