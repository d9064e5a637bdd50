using System.Text;

namespace Game;

// The ledger of money settled outside the game: one record, a line for this device's name, one per device seen
// and one per settlement kept. Its name is a fixed one beside the record kinds', as the index records' are.
public partial class RecordManager
{
    private const string SettleDeviceLine = "device";
    private const string SettleSeenLine = "seen";
    private const string SettleEntryLine = "settled";

    internal const string SettleName = SC.SAVE_KEY + "SETTLE";

    /// <summary>Writes the ledger; a settlement saves it in the step that moves its stars.</summary>
    public void Save_Settle(bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var ledger = Player.cSettleInfo;
        var sb = new StringBuilder();
        sb.Append(SettleDeviceLine).Append(' ').Append(ledger.sDevice).Append('\n');
        // In the ledger's own order, so the state read back is the state written, line for line.
        foreach (var (device, n) in ledger.dicSeen)
        {
            sb.Append(SettleSeenLine).Append(' ').Append(device).Append(' ').Append(RecordText.Number(n)).Append('\n');
        }
        foreach (var entry in ledger.SettleList)
        {
            sb.Append(SettleEntryLine).Append(' ').Append(entry.sDevice).Append(' ').Append(RecordText.Number(entry.nNumber))
                .Append(' ').Append(RecordText.Number(entry.nStar));
            // Coins and honour only where a room's item moved them, so a ledger of stars reads as it always did.
            if (entry.nCoin != 0 || entry.nHonor != 0)
            {
                sb.Append(' ').Append(RecordText.Number(entry.nCoin)).Append(' ').Append(RecordText.Number(entry.nHonor));
            }
            sb.Append('\n');
        }
        SaveInfo(SettleName, sb.ToString());
    }

    internal void Load_Settle()
    {
        if (Read(SettleName, text => Player.cSettleInfo = ReadSettle(text)))
        {
            HDL.Log("=============LOAD SETTLE=============");
        }
    }

    private static SettleInfo ReadSettle(string text)
    {
        var ledger = new SettleInfo();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0].Split(' ') is not [SettleDeviceLine, var own])
        {
            throw new RecordDamagedException("the ledger does not start with the device's name");
        }
        ledger.sDevice = own;
        foreach (var line in lines.AsSpan(1))
        {
            switch (line.Split(' '))
            {
                case [SettleSeenLine, var device, var n] when device.Length > 0:
                    ledger.dicSeen[device] = RecordText.ReadLong(n);
                    break;
                case [SettleEntryLine, var device, var n, var stars] when device.Length > 0:
                    ledger.SettleList.Add(new SettleEntry { sDevice = device, nNumber = RecordText.ReadLong(n), nStar = RecordText.ReadInt(stars) });
                    break;
                case [SettleEntryLine, var device, var n, var stars, var coins, var honor] when device.Length > 0:
                    ledger.SettleList.Add(new SettleEntry
                    {
                        sDevice = device,
                        nNumber = RecordText.ReadLong(n),
                        nStar = RecordText.ReadInt(stars),
                        nCoin = RecordText.ReadLong(coins),
                        nHonor = RecordText.ReadInt(honor),
                    });
                    break;
                default:
                    throw new RecordDamagedException("a line of the ledger is of no kind it holds");
            }
        }
        if (!ledger.HoldsTogether())
        {
            throw new RecordDamagedException("the ledger's settlements do not hold together");
        }
        return ledger;
    }
}
