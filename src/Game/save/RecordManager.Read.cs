namespace Game;

// Reading one record with the damage rule: a record that cannot be read keeps what the state held and leaves
// one error line naming it, and the load goes on.
public partial class RecordManager
{
    /// <summary>Reads a plain record into the state; false when it is absent or damaged.</summary>
    private static bool Read(string name, Action<string> apply)
    {
        try
        {
            var text = LoadInfo(name);
            if (text is null)
            {
                return false;
            }
            apply(text);
            return true;
        }
        catch (RecordDamagedException e)
        {
            HDL.LogError("damaged record kept its default", name, e.Message);
            return false;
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
            return ReadResult.Read;
        }
        catch (RecordDamagedException e)
        {
            HDL.LogError(what, name, e.Message);
            return ReadResult.Damaged;
        }
    }

    private enum ReadResult
    {
        Absent,
        Read,
        Damaged,
    }
}
