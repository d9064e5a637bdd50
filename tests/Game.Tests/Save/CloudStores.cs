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
