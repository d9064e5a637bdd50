using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A store laid over the engine's store in use, passing everything through; the test stores that fail or copy at
/// chosen moments override what they change.
/// </summary>
internal abstract class StoreOver(IPreferences inner) : IPreferences, IFrameBatchedPreferences
{
    protected IPreferences Inner { get; } = inner;

    public IReadOnlyCollection<string> Keys => Inner.Keys;

    /// <summary>The game's own store again.</summary>
    public void Remove() => Engine.Prefs = Inner;

    public virtual void SetString(string key, string value) => Inner.SetString(key, value);

    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);

    public virtual void SetInt(string key, int value) => Inner.SetInt(key, value);

    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);

    public bool HasKey(string key) => Inner.HasKey(key);

    public void DeleteKey(string key) => Inner.DeleteKey(key);

    public void DeleteAll() => Inner.DeleteAll();

    public void Save() => Inner.Save();

    public virtual void RunInTransaction(Action changes) => Inner.RunInTransaction(changes);

    public void BeginFrame() => (Inner as IFrameBatchedPreferences)?.BeginFrame();

    public virtual void EndFrame() => (Inner as IFrameBatchedPreferences)?.EndFrame();
}
