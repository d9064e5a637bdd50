using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The game's store with chosen writes failing, as on a full disk: a write of a chosen record throws, or, with
/// <see cref="FailCommit"/>, a unit's commit does after all its writes. Installed over the store in use.
/// </summary>
internal sealed class FailingWrites : StoreOver
{
    private FailingWrites(IPreferences inner)
        : base(inner)
    {
    }

    /// <summary>Which record writes fail; none unless set.</summary>
    public Func<string, bool> FailOn { get; set; } = static _ => false;

    /// <summary>Every unit fails at its commit.</summary>
    public bool FailCommit { get; set; }

    /// <summary>How many writes or commits failed.</summary>
    public int Failures { get; private set; }

    /// <summary>Puts the failing store over the engine's store until <see cref="StoreOver.Remove"/>.</summary>
    public static FailingWrites Install()
    {
        var store = new FailingWrites(Engine.Prefs);
        Engine.Prefs = store;
        return store;
    }

    public override void SetString(string key, string value)
    {
        Check(key);
        Inner.SetString(key, value);
    }

    public override void SetInt(string key, int value)
    {
        Check(key);
        Inner.SetInt(key, value);
    }

    public override void RunInTransaction(Action changes) => Inner.RunInTransaction(() =>
    {
        changes();
        if (FailCommit)
        {
            Failures++;
            throw new IOException("database or disk is full");
        }
    });

    private void Check(string key)
    {
        if (FailOn(key))
        {
            Failures++;
            throw new IOException("database or disk is full");
        }
    }
}
