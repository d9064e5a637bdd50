using System.Globalization;
using System.Text;

namespace Game;

// Awards the game has decided and not sent yet, kept in the store from the step that earned them until the moment
// each goes out: a run that ends with awards still queued leaves them for the next start to send. One that went
// out is no longer kept, so an award whose answer never came is never sent twice. Each names the games-service
// account it was earned under and goes out only while that account is signed in and the stored link is its own.
public partial class QFManager
{
    /// <summary>
    /// The store key of the owed awards: one a line, "number;kind;points;account", the oldest first, the account
    /// escaped as in a web address. A line an older version wrote has no account and goes to whichever is signed in.
    /// Only lines of a kind's own points are sent; any other is dropped when read.
    /// </summary>
    public const string OwedKey = "QFAWARDS";

    /// <summary>
    /// The games-service player id the stored link was looked up for, written with the link on the service's word;
    /// missing while no lookup of this version has answered.
    /// </summary>
    public const string LinkAccountKey = "QFSNSACCOUNT";

    /// <summary>How many owed awards are kept; past it the oldest go, a run could never queue so many.</summary>
    public const int OWED_KEPT = 64;

    /// <summary>The owed awards queued in this run, by number, so the start's send does not queue one twice.</summary>
    private readonly HashSet<long> _owedQueued = [];

    /// <summary>The account of the stored link; "" when unknown.</summary>
    private static string LinkAccount => Engine.Prefs.GetString(LinkAccountKey);

    /// <summary>
    /// Notes an award the game has decided, in the store (inside the saved step that earned it, if one runs, so it
    /// goes with that step), under the account signed in, or the stored link's while the sign-in failed; its number,
    /// or none for a purchase of points, which keeps its own note.
    /// </summary>
    public static long? Owe(EQFType type, int point)
    {
        if (type == EQFType.Buy || !Active)
        {
            return null;
        }
        var owed = ReadOwed();
        // Numbered past every award still owed, so taking one out never takes another; past a line numbered as high
        // as a number goes (never one the game wrote) the lowest number no line holds.
        var last = owed.Count == 0 ? 0 : owed.Max(static o => o.Number);
        var number = last < long.MaxValue ? last + 1 : FirstFreeNumber(owed);
        owed.Add(new OwedAward(number, type, point, SignedIn ? Services.Games.PlayerId : LinkAccount));
        if (owed.Count > OWED_KEPT)
        {
            HDL.LogError("QFManager", "owed awards past the number kept are dropped, the oldest first");
            owed.RemoveRange(0, owed.Count - OWED_KEPT);
        }
        WriteOwed(owed);
        return number;
    }

    // The lowest number from 1 that no stored award holds; there is one among the first past the number kept.
    private static long FirstFreeNumber(List<OwedAward> owed)
    {
        var number = 1L;
        while (owed.Exists(o => o.Number == number))
        {
            number++;
        }
        return number;
    }

    /// <summary>The award is out, or the game decided not to send it after all: it is owed no longer.</summary>
    public static void TakeOut(long? number)
    {
        if (number is { } n)
        {
            TakeOutStored(n);
        }
    }

    // Takes the award out of the store; whether the store still held it.
    private static bool TakeOutStored(long number)
    {
        var owed = ReadOwed();
        if (owed.RemoveAll(o => o.Number == number) == 0)
        {
            return false;
        }
        WriteOwed(owed);
        return true;
    }

    /// <summary>The service's word stored "not linked" for this account (or for one no older version named).</summary>
    internal static bool SaidNotLinked(string account) => Engine.Prefs.HasKey(SerialKey) && StoredSerial() == 0 && LinkIsFor(account);

    /// <summary>The stored link was looked up for this account (or for one no older version named).</summary>
    internal static bool LinkIsFor(string account) => SameAccount(LinkAccount, account);

    /// <summary>
    /// Sends the awards an earlier run decided and never sent, once the player is signed in at the start, and again
    /// once a lookup has linked him (a restore takes the stored link, and the start's lookup stores it anew): those
    /// of the account signed in, while the stored link is its own.
    /// </summary>
    public void SendOwedAwards()
    {
        if (!Engine.Prefs.HasKey(OwedKey))
        {
            return;
        }
        if (!bQF)
        {
            // Unlinked since, as the service said of the link's account: its awards would credit nobody. With no
            // link stored at all the lookup has not answered yet; its answer decides.
            if (Engine.Prefs.HasKey(SerialKey))
            {
                var owed = ReadOwed();
                var account = LinkAccount;
                if (owed.RemoveAll(o => SameAccount(o.Account, account)) > 0)
                {
                    HDL.Log("@@@QF : awards left unsent by the last run are dropped, the player is not linked");
                    WriteOwed(owed);
                }
            }
            return;
        }
        var player = Services.Games.PlayerId;
        if (!SignedIn || !LinkIsFor(player))
        {
            // Another account's link: this account's own lookup stores its link and sends its awards.
            return;
        }
        foreach (var award in ReadOwed())
        {
            if (SameAccount(award.Account, player) && !_owedQueued.Contains(award.Number))
            {
                HDL.Log("@@@QF : an award left unsent by the last run goes out now");
                QFData.GetI().Award(award.Type, award.Point, award.Number);
            }
        }
    }

    /// <summary>Notes whose link the service's word just stored: the account signed in.</summary>
    private static void StoreLinkAccount()
    {
        if (SignedIn)
        {
            Engine.Prefs.SetString(LinkAccountKey, Services.Games.PlayerId);
        }
        else
        {
            Engine.Prefs.DeleteKey(LinkAccountKey);
        }
    }

    // An account no older version named matches any.
    private static bool SameAccount(string a, string b) => a.Length == 0 || b.Length == 0 || string.Equals(a, b, StringComparison.Ordinal);

    // The stored awards. The store is plain text and the service grants what an award asks for, so a line is kept
    // only as the game writes it: readable, of a kind awards are owed for (a purchase of points keeps its own note),
    // asking for its kind's points, numbered apart from every other line, within the number kept. Any other leaves
    // the store at once, so it is logged once and the lines beside it stay owed.
    private static List<OwedAward> ReadOwed()
    {
        var owed = new List<OwedAward>();
        var dropped = false;
        foreach (var line in Engine.Prefs.GetString(OwedKey).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var why = ReadLine(line, out var award);
            if (why is null && owed.Exists(o => o.Number == award.Number))
            {
                why = "an owed award numbered as another is dropped";
            }
            if (why is null)
            {
                owed.Add(award);
                continue;
            }
            HDL.LogError("QFManager", why);
            dropped = true;
        }
        if (owed.Count > OWED_KEPT)
        {
            HDL.LogError("QFManager", "owed awards past the number kept are dropped, the oldest first");
            owed.RemoveRange(0, owed.Count - OWED_KEPT);
            dropped = true;
        }
        if (dropped)
        {
            WriteOwed(owed);
        }
        return owed;
    }

    // One stored line as an award; why it is dropped when it is not one the game writes.
    private static string? ReadLine(string line, out OwedAward award)
    {
        award = default;
        var parts = line.Split(';');
        if (parts.Length is not (3 or 4)
            || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var point))
        {
            return "an owed award that cannot be read is dropped";
        }
        var type = (EQFType)kind;
        if (type == EQFType.Buy || QFData.PointsOf(type) is not { } points)
        {
            return "an owed award of a kind no award is owed for is dropped";
        }
        if (point != points)
        {
            return "an owed award asking for other points than its kind's is dropped";
        }
        award = new OwedAward(number, type, point, parts.Length == 4 ? Uri.UnescapeDataString(parts[3]) : "");
        return null;
    }

    private static void WriteOwed(List<OwedAward> owed)
    {
        if (owed.Count == 0)
        {
            Engine.Prefs.DeleteKey(OwedKey);
            return;
        }
        var sb = new StringBuilder();
        foreach (var (number, type, point, account) in owed)
        {
            sb.Append(number.ToString(CultureInfo.InvariantCulture)).Append(';').Append(((int)type).ToString(CultureInfo.InvariantCulture))
                .Append(';').Append(point.ToString(CultureInfo.InvariantCulture)).Append(';').Append(Uri.EscapeDataString(account)).Append('\n');
        }
        Engine.Prefs.SetString(OwedKey, sb.ToString());
    }

    /// <summary>One owed award: its number, kind, points and the account it was earned under ("" when unnamed).</summary>
    private readonly record struct OwedAward(long Number, EQFType Type, int Point, string Account);
}
