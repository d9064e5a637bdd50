using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// One settlement: the money a payment outside the game moved, or the price of an item that stays on the device
/// whatever a restore brings back, numbered by the device that made it.
/// </summary>
public class SettleEntry
{
    public string sDevice = "";

    /// <summary>The device's own count of its settlements, from 1.</summary>
    public long nNumber;

    /// <summary>Stars credited (a star pack) or paid (points granted for stars, an operations-room item: negative).</summary>
    public int nStar;

    /// <summary>Coins paid for an operations-room item (negative); a backup writes it only where it is not 0.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public long nCoin;

    /// <summary>Honour paid for an operations-room item (negative); a backup writes it only where it is not 0.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int nHonor;
}

/// <summary>The money a restore adds to the backup's balance, of each currency the ledger keeps.</summary>
public readonly record struct SettledMoney(long nStar, long nCoin, long nHonor);

/// <summary>
/// The ledger of money whose counterpart a restore does not bring back: star packs the store charged for, points
/// the reward-points service granted for stars, and the operations room's items, which stay on the device. Each
/// device numbers its own settlements in order, and every state holds all of a device's settlements up to the
/// highest number it has seen of it, so whether a backup holds a settlement is a comparison of two numbers,
/// however the backups and restores of several devices interleave. A backup carries the ledger; a restore adds
/// to the backup's balance the settlements this device's state holds and the backup does not, and keeps both
/// ledgers, so a second restore of the same backup gives the same.
/// </summary>
public class SettleInfo
{
    /// <summary>The settlements whose money is kept, the newest last; past the bound only the highest numbers are.</summary>
    public const int KEPT = 256;

    /// <summary>
    /// The device's name in this run: made at the run's first settlement from that settlement's own identity and
    /// moment, never taken from a backup nor numbered under again in a later run. A copy of the store (a phone's
    /// move of its apps' data, both phones kept in use) carries the last run's name, under which neither copy
    /// numbers, so the two never make one settlement of two.
    /// </summary>
    public string sDevice = "";

    /// <summary>Device name to the highest number of its settlements that this state holds.</summary>
    public Dictionary<string, long> dicSeen = [];

    public List<SettleEntry> SettleList = [];

    // The name this run made; a name read from the store, or one a failed step put back, is not it.
    private string _sNamed = "";

    /// <summary>
    /// Notes a settlement of this device, <paramref name="sWhat"/> naming it (a store's transaction, a purchase of
    /// points, an item of the room): <paramref name="nAmount"/> of <paramref name="eCurrency"/>, negative when paid.
    /// The caller saves it in the step that moves the money.
    /// </summary>
    public void Add(ItemType eCurrency, long nAmount, string sWhat)
    {
        ArgumentNullException.ThrowIfNull(sWhat);
        if (nAmount == 0)
        {
            return;
        }
        var entry = eCurrency switch
        {
            ItemType.STAR => new SettleEntry { nStar = checked((int)nAmount) },
            ItemType.COIN => new SettleEntry { nCoin = nAmount },
            ItemType.HONOR => new SettleEntry { nHonor = checked((int)nAmount) },
            _ => throw new ArgumentOutOfRangeException(nameof(eCurrency), eCurrency, "the ledger keeps stars, coins and honour"),
        };
        if (_sNamed.Length == 0 || sDevice != _sNamed)
        {
            var origin = sDevice + "|" + sWhat + "|" + Engine.Now.Ticks.ToString(CultureInfo.InvariantCulture);
            sDevice = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(origin)).AsSpan(0, 16));
            _sNamed = sDevice;
        }
        var n = dicSeen.GetValueOrDefault(sDevice) + 1;
        dicSeen[sDevice] = n;
        entry.sDevice = sDevice;
        entry.nNumber = n;
        SettleList.Add(entry);
        Trim();
    }

    /// <summary>No more entries than are kept, each numbered from 1 and within the numbers seen of its device.</summary>
    public bool HoldsTogether() => SettleList.Count <= KEPT && SettleList.TrueForAll(e => e.nNumber >= 1 && Holds(e));

    /// <summary>Whether this state holds the settlement.</summary>
    public bool Holds(SettleEntry entry) => entry.nNumber <= dicSeen.GetValueOrDefault(entry.sDevice);

    /// <summary>
    /// The restore's merge: <paramref name="device"/> is the state the restore replaces, this the backup's. Takes
    /// in the device's settlements this one lacks and answers their money, for the caller to add to the backup's
    /// balance; this device's name stays.
    /// </summary>
    public SettledMoney TakeIn(SettleInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        long stars = 0;
        long coins = 0;
        long honor = 0;
        foreach (var entry in device.SettleList)
        {
            if (!Holds(entry))
            {
                stars += entry.nStar;
                coins += entry.nCoin;
                honor += entry.nHonor;
                SettleList.Add(entry);
            }
        }
        foreach (var (name, n) in device.dicSeen)
        {
            dicSeen[name] = Math.Max(n, dicSeen.GetValueOrDefault(name));
        }
        sDevice = device.sDevice;
        _sNamed = device._sNamed;
        Trim();
        return new SettledMoney(stars, coins, honor);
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
