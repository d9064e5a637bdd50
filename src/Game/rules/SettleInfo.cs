using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>One settlement: the stars a payment outside the game moved, numbered by the device that made it.</summary>
public class SettleEntry
{
    public string sDevice = "";

    /// <summary>The device's own count of its settlements, from 1.</summary>
    public long nNumber;

    /// <summary>Stars credited (a star pack) or paid (points granted for stars, negative).</summary>
    public int nStar;
}

/// <summary>
/// The ledger of money settled with a party outside the game: star packs the store charged for and points the
/// reward-points service granted for stars. Each device numbers its own settlements in order, and every state
/// holds all of a device's settlements up to the highest number it has seen of it, so whether a backup holds a
/// settlement is a comparison of two numbers, however the backups and restores of several devices interleave.
/// A backup carries the ledger; a restore adds to the backup's balance the settlements this device's state
/// holds and the backup does not, and keeps both ledgers, so a second restore of the same backup gives the same.
/// </summary>
public class SettleInfo
{
    /// <summary>The settlements whose stars are kept, the newest last; past the bound only the highest numbers are.</summary>
    public const int KEPT = 256;

    /// <summary>
    /// This device's name: made at its first settlement from that settlement's own identity and moment (a store's
    /// transaction is one of a kind), so a start that settles the same purchase again names the device the same;
    /// never taken from a backup.
    /// </summary>
    public string sDevice = "";

    /// <summary>Device name to the highest number of its settlements that this state holds.</summary>
    public Dictionary<string, long> dicSeen = [];

    public List<SettleEntry> SettleList = [];

    /// <summary>
    /// Notes a settlement of this device, <paramref name="sWhat"/> naming it (a store's transaction, a purchase of
    /// points); the caller saves it in the step that moves the stars.
    /// </summary>
    public void Add(int nStar, string sWhat)
    {
        ArgumentNullException.ThrowIfNull(sWhat);
        if (nStar == 0)
        {
            return;
        }
        if (sDevice.Length == 0)
        {
            var origin = sWhat + "|" + Engine.Now.Ticks.ToString(CultureInfo.InvariantCulture);
            sDevice = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(origin)).AsSpan(0, 16));
        }
        var n = dicSeen.GetValueOrDefault(sDevice) + 1;
        dicSeen[sDevice] = n;
        SettleList.Add(new SettleEntry { sDevice = sDevice, nNumber = n, nStar = nStar });
        Trim();
    }

    /// <summary>No more entries than are kept, each numbered from 1 and within the numbers seen of its device.</summary>
    public bool HoldsTogether() => SettleList.Count <= KEPT && SettleList.TrueForAll(e => e.nNumber >= 1 && Holds(e));

    /// <summary>Whether this state holds the settlement.</summary>
    public bool Holds(SettleEntry entry) => entry.nNumber <= dicSeen.GetValueOrDefault(entry.sDevice);

    /// <summary>
    /// The restore's merge: <paramref name="device"/> is the state the restore replaces, this the backup's. Takes
    /// in the device's settlements this one lacks and answers their stars, for the caller to add to the backup's
    /// balance; this device's name stays.
    /// </summary>
    public long TakeIn(SettleInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        long stars = 0;
        foreach (var entry in device.SettleList)
        {
            if (!Holds(entry))
            {
                stars += entry.nStar;
                SettleList.Add(entry);
            }
        }
        foreach (var (name, n) in device.dicSeen)
        {
            dicSeen[name] = Math.Max(n, dicSeen.GetValueOrDefault(name));
        }
        sDevice = device.sDevice;
        Trim();
        return stars;
    }

    // The oldest entries go first; what a state holds is its seen numbers, so a dropped entry is never taken in
    // twice, only no longer given back by a restore of a backup older than the last KEPT settlements.
    private void Trim()
    {
        if (SettleList.Count > KEPT)
        {
            SettleList.RemoveRange(0, SettleList.Count - KEPT);
        }
    }
}
