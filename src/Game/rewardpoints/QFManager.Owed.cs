using System.Globalization;
using System.Text;

namespace Game;

// Awards the game has decided and not sent yet, kept in the store from the step that earned them until the moment
// each goes out: a run that ends with awards still queued leaves them for the next start to send. One that went
// out is no longer kept, so an award whose answer never came is never sent twice.
public partial class QFManager
{
    /// <summary>The store key of the owed awards: one a line, "number;kind;points", the oldest first.</summary>
    public const string OwedKey = "QFAWARDS";

    /// <summary>How many owed awards are kept; past it the oldest go, a run could never queue so many.</summary>
    public const int OWED_KEPT = 64;

    /// <summary>The owed awards queued in this run, by number, so the start's send does not queue one twice.</summary>
    private readonly HashSet<long> _owedQueued = [];

    /// <summary>
    /// Notes an award the game has decided, in the store (inside the saved step that earned it, if one runs, so it
    /// goes with that step); its number, or none for a purchase of points, which keeps its own note.
    /// </summary>
    public static long? Owe(EQFType type, int point)
    {
        if (type == EQFType.Buy || !Active)
        {
            return null;
        }
        var owed = ReadOwed();
        var number = owed.Count == 0 ? 1 : owed.Max(static o => o.Number) + 1;
        owed.Add((number, type, point));
        if (owed.Count > OWED_KEPT)
        {
            owed.RemoveRange(0, owed.Count - OWED_KEPT);
        }
        WriteOwed(owed);
        return number;
    }

    /// <summary>The award is out, or the game decided not to send it after all: it is owed no longer.</summary>
    public static void Settle(long? number)
    {
        if (number is not { } n)
        {
            return;
        }
        var owed = ReadOwed();
        if (owed.RemoveAll(o => o.Number == n) > 0)
        {
            WriteOwed(owed);
        }
    }

    /// <summary>
    /// Sends the awards an earlier run decided and never sent, once the player is signed in at the start, and again
    /// once a lookup has linked him (a restore takes the stored link, and the start's lookup stores it anew).
    /// </summary>
    public void SendOwedAwards()
    {
        if (!bQF)
        {
            // Unlinked since, as the service said: it would credit nobody, and the start asks about the link on its
            // own. With no link stored at all the lookup has not answered yet; its answer decides.
            if (Engine.Prefs.HasKey(SerialKey) && Engine.Prefs.HasKey(OwedKey))
            {
                HDL.Log("@@@QF : awards left unsent by the last run are dropped, the player is not linked");
                Engine.Prefs.DeleteKey(OwedKey);
            }
            return;
        }
        foreach (var (number, type, point) in ReadOwed())
        {
            if (!_owedQueued.Contains(number))
            {
                HDL.Log("@@@QF : an award left unsent by the last run goes out now");
                QFData.GetI().Award(type, point, number);
            }
        }
    }

    private static List<(long Number, EQFType Type, int Point)> ReadOwed()
    {
        var owed = new List<(long, EQFType, int)>();
        foreach (var line in Engine.Prefs.GetString(OwedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Split(';') is [var n, var t, var p]
                && long.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) && Enum.IsDefined((EQFType)type)
                && int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var point))
            {
                owed.Add((number, (EQFType)type, point));
            }
            else
            {
                HDL.LogError("QFManager", "an owed award that cannot be read is dropped");
            }
        }
        return owed;
    }

    private static void WriteOwed(List<(long Number, EQFType Type, int Point)> owed)
    {
        if (owed.Count == 0)
        {
            Engine.Prefs.DeleteKey(OwedKey);
            return;
        }
        var sb = new StringBuilder();
        foreach (var (number, type, point) in owed)
        {
            sb.Append(number.ToString(CultureInfo.InvariantCulture)).Append(';').Append(((int)type).ToString(CultureInfo.InvariantCulture))
                .Append(';').Append(point.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        Engine.Prefs.SetString(OwedKey, sb.ToString());
    }
}
