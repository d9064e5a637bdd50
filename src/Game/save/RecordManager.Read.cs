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
    {
        try
        {
            var members = GetLoadData(name);
            if (members is null)
            {
                return false;
            }
            apply(members);
            return true;
        }
        catch (RecordDamagedException e)
        {
            HDL.LogError("damaged record kept its default", name, e.Message);
            return false;
        }
    }
}
