using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The game's store with chosen writes failing, as on a full disk: a write of a chosen record throws, or, with
/// <see cref="FailCommit"/>, a unit's commit does after all its writes. Installed over the store in use.
/// </summary>
internal sealed class FailingWrites : IPreferences, IFrameBatchedPreferences
{
    private readonly IPreferences _inner;

    private FailingWrites(IPreferences inner) => _inner = inner;

    /// <summary>Which record writes fail; none unless set.</summary>
    public Func<string, bool> FailOn { get; set; } = static _ => false;

    /// <summary>Every unit fails at its commit.</summary>
    public bool FailCommit { get; set; }

    /// <summary>How many writes or commits failed.</summary>
    public int Failures { get; private set; }

    public IReadOnlyCollection<string> Keys => _inner.Keys;

    /// <summary>Puts the failing store over the engine's store until the returned handle is disposed.</summary>
    public static FailingWrites Install()
    {
        var store = new FailingWrites(Engine.Prefs);
        Engine.Prefs = store;
        return store;
    }

    /// <summary>The game's own store again.</summary>
    public void Remove() => Engine.Prefs = _inner;

    public void SetString(string key, string value)
    {
        Check(key);
        _inner.SetString(key, value);
    }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Check(key);
        _inner.SetInt(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() => _inner.Save();

    public void RunInTransaction(Action changes) => _inner.RunInTransaction(() =>
    {
        changes();
        if (FailCommit)
        {
            Failures++;
            throw new IOException("database or disk is full");
        }
    });

    public void BeginFrame() => (_inner as IFrameBatchedPreferences)?.BeginFrame();

    public void EndFrame() => (_inner as IFrameBatchedPreferences)?.EndFrame();

    private void Check(string key)
    {
        if (FailOn(key))
        {
            Failures++;
            throw new IOException("database or disk is full");
        }
    }
}
