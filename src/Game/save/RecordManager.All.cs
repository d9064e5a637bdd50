namespace Game;

// The load at start and the whole save, kind by kind as the table of stored kinds lists them.
public partial class RecordManager
{
    /// <summary>Reads every stored record over the state built before it; absent or damaged records keep it.</summary>
    public void Load()
    {
        HDL.Log("=============LOAD ALL=============");
        s_readCount = 0;
        s_damagedCount = 0;
        // The tables and the secret stand still through a load: each table range a bound asks for is walked once, and
        // the secret read once, not once a record.
        HoldingCipher(() => RecordBounds.OverSteadyTables(() =>
        {
            string? lastFamily = null;
            foreach (var kind in StoredState.Kinds)
            {
                if (kind.Read is { } read)
                {
                    read(this);
                    lastFamily = null;
                }
                // A family's reader reads all its rows at the first.
                else if (kind.Family is { } family && family.Name != lastFamily)
                {
                    family.Read(this);
                    lastFamily = family.Name;
                }
                kind.AfterRead?.Invoke(this);
            }
        }));
        // One line for the whole load: a line per record would flood the console of a large guild.
        HDL.Log("records read", RecordText.Number(s_readCount), "damaged", RecordText.Number(s_damagedCount));
        Player.CheckStampsNextFrame();
    }

    /// <summary>The line of a record kind, once, when any record of it was read since <paramref name="before"/>.</summary>
    private static void LogKind(int before, string line)
    {
        if (s_readCount > before)
        {
            HDL.Log(line);
        }
    }

    /// <summary>Writes every record of every kind; the cloud restore passes true to pass its own download gate.</summary>
    public bool Save(bool _bWating = false)
    {
        string? lastFamily = null;
        foreach (var kind in StoredState.Kinds)
        {
            if (kind.Write is { } write)
            {
                write(this, _bWating);
                lastFamily = null;
            }
            else if (kind.Family is { } family && family.Name != lastFamily)
            {
                family.Write(this, _bWating);
                lastFamily = family.Name;
            }
        }
        HDL.Log("=============SAVE ALL=============");
        return true;
    }
}
