namespace Game;

// Reading one record with the damage rule: a record that cannot be read keeps what the state held and leaves
// one error line naming it (never its value), and the load goes on. Any failure while one record is read, not
// only a text that does not convert, is damage to that record alone.
public partial class RecordManager
{
    /// <summary>Reads a plain record into the state; false when it is absent or damaged.</summary>
    private static bool Read(string name, Action<string> apply) => Read(name, apply, "damaged record kept its default") == ReadResult.Read;

    /// <summary>Reads a plain record into the state; a damaged one leaves one error line of <paramref name="what"/>.</summary>
    private static ReadResult Read(string name, Action<string> apply, string what)
    {
        try
        {
            var text = LoadInfo(name);
            if (text is null)
            {
                return ReadResult.Absent;
            }
            apply(text);
            s_readCount++;
            return ReadResult.Read;
        }
        catch (Exception e) when (e is not InsufficientExecutionStackException)
        {
            ReportDamage(what, name, e);
            return ReadResult.Damaged;
        }
    }

    /// <summary>Reads a composite record into the state; false when it is absent or damaged.</summary>
    private static bool ReadObject(string name, Action<Dictionary<string, string>> apply)
        => ReadObject(name, apply, "damaged record kept its default") == ReadResult.Read;

    /// <summary>Reads a composite record into the state; a damaged one leaves one error line of <paramref name="what"/>.</summary>
    private static ReadResult ReadObject(string name, Action<Dictionary<string, string>> apply, string what)
    {
        try
        {
            var members = GetLoadData(name);
            if (members is null)
            {
                return ReadResult.Absent;
            }
            apply(members);
            s_readCount++;
            return ReadResult.Read;
        }
        catch (Exception e) when (e is not InsufficientExecutionStackException)
        {
            ReportDamage(what, name, e);
            return ReadResult.Damaged;
        }
    }

    /// <summary>
    /// The line of a damaged record. Our own reasons name no value; another failure is named by its kind only,
    /// since its message may quote what the record holds.
    /// </summary>
    private static void ReportDamage(string what, string name, Exception e)
    {
        s_damagedCount++;
        HDL.LogError(what, name, e is RecordDamagedException ? e.Message : "reading it failed with " + e.GetType().Name);
    }

    private enum ReadResult
    {
        Absent,
        Read,
        Damaged,
    }
}
