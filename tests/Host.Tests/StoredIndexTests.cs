using System.Globalization;
using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// A store the real host has played whose member and work-slot indexes disagree with their records while they
/// still read: the host's start takes every stored record back into play and keeps every other row's bytes, and
/// the recruit and slot purchase buttons then hand out numbers no stored record has.
/// </summary>
public sealed class StoredIndexTests : IDisposable
{
    private static readonly string WorkIndex = SC.SAVE_SLOT_INDEX + nameof(MissionType.WORK);

    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    /// <summary>The member index and the work-slot index of each form, over members 1 to 5 and work slots 1 and 2.</summary>
    public static TheoryData<string, string, string> Forms => new()
    {
        { "a count short of its numbers", "3_1|2|3|4|5|", "1_1|2|" },
        { "stored records left out", "3_1|2|3|", "1_1|" },
        { "numbers out of order", "5_1|2|3|5|4|", "2_2|1|" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_stored_member_and_slot_is_in_play_after_the_hosts_start_and_the_buttons_write_over_none(string form, string members, string slots)
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        _run.InGame(_ =>
        {
            var p = PlayerInfo.Instance!;
            p.uCoin = 1_000_000;
            p.AddSoldier(1);
            p.AddSoldier(2);
            p.PurchaseDefaultSlot(MissionType.WORK, 2);
            Assert.Equal([1, 2, 3, 4, 5], p.SoldierList.Select(m => m.nIndex));
            Assert.Equal([1, 2], p.dicSlot[MissionType.WORK].Select(s => s.nIndex));
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, members);
            RecordManager.SaveInfo(WorkIndex, slots);
            HostRun.Tick(1);
        });
        var before = Rows();

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        var damaged = form != "numbers out of order";
        Assert.Equal(damaged ? 1 : 0, output.Split('\n').Count(l => l.Contains(SC.SAVE_SOLDIER_INDEX, StringComparison.Ordinal)));
        Assert.Equal(damaged ? 1 : 0, output.Split('\n').Count(l => l.Contains(WorkIndex, StringComparison.Ordinal)));
        var after = Rows();
        Assert.Equal(damaged ? "5_1|2|3|4|5|" : members, Text(SC.SAVE_SOLDIER_INDEX));
        Assert.Equal(damaged ? "2_1|2|" : slots, Text(WorkIndex));
        Assert.Empty(Changed(before, after, SC.SAVE_SOLDIER_INDEX, WorkIndex));

        var (recruit, bought) = (0, 0);
        _run.InGame(_ =>
        {
            recruit = Recruit();
            bought = BuyWorkSlot();
        });
        (code, _) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Equal((6, 3), (recruit, bought));
        var played = Rows();
        Assert.All(Enumerable.Range(1, 5).Select(n => "SaveLoaderSOLDIER" + N(n)).Concat(["SaveLoaderSLOTWORK.1", "SaveLoaderSLOTWORK.2"]),
            name => Assert.Equal(before[name], played[name]));
        Assert.EndsWith("|6|", Text(SC.SAVE_SOLDIER_INDEX), StringComparison.Ordinal);
        Assert.EndsWith("|3|", Text(WorkIndex), StringComparison.Ordinal);
    }

    /// <summary>The coin recruit of the recruit window: the number of the member it adds.</summary>
    private static int Recruit()
    {
        var p = PlayerInfo.Instance!;
        p.uCoin = 1_000_000;
        var list = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!;
        HostRun.Tick(33);
        var members = p.SoldierList.Count;
        list.cPXSlotList[3].BTN_Buy!.PerformClick();
        HostRun.Tick(1);
        Assert.Equal(members + 1, p.SoldierList.Count);
        PopUpManager.Top?.Close(PopUpResultType.CHECK);
        HostRun.Tick(30);
        return p.SoldierList[^1].nIndex;
    }

    /// <summary>The purchase row of the work list: the number of the slot it sells.</summary>
    private static int BuyWorkSlot()
    {
        var p = PlayerInfo.Instance!;
        UIManager.Instance!.NextUI(UIType.ERRAND, UIType.NONE);
        UIManager.Instance.NextUI(UIType.WORK, UIType.NONE);
        HostRun.Tick(2);
        var list = ((UIWork)UIManager.Instance.GetUI(UIType.WORK)!).UISlotManger!;
        var count = p.dicSlot[MissionType.WORK].Count;
        var row = list.SlotList[count];
        Assert.Equal(UIDefaultSlotType.SLOT_PURCHASE, row.eType);
        row.BTN_Slot_Purchase!.PerformClick();
        HostRun.Tick(2);
        Assert.Equal(count + 1, p.dicSlot[MissionType.WORK].Count);
        return p.dicSlot[MissionType.WORK][^1].nIndex;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The deciphered text of a record of the store.</summary>
    private string Text(string name)
    {
        using var gate = EngineGate.Enter();
        using var store = new SqlitePreferences(_run.StorePath);
        Engine.Reset(new EngineOptions { Prefs = store, Settings = new Settings().Set("Save:SecretKey", HostRun.Secret) });
        try
        {
            return RecordManager.LoadInfo(name) ?? "";
        }
        finally
        {
            Engine.Reset();
        }
    }

    /// <summary>Every record row of the store by record name where the name is one of members 1 to 9, work slots 1 to 3 or the indexes; by key otherwise.</summary>
    private SortedDictionary<string, string> Rows()
    {
        using var store = new SqlitePreferences(_run.StorePath);
        return HostRun.Rows(store, static k => k.Length == 32, Enumerable.Range(1, 9).Select(n => "SaveLoaderSOLDIER" + N(n))
            .Concat(Enumerable.Range(1, 3).Select(n => "SaveLoaderSLOTWORK." + N(n)))
            .Concat([SC.SAVE_SOLDIER_INDEX, WorkIndex]));
    }

    /// <summary>The rows new, gone or holding other bytes, but those named.</summary>
    private static List<string> Changed(SortedDictionary<string, string> before, SortedDictionary<string, string> after, params string[] without)
        => [.. before.Keys.Union(after.Keys).Where(k => !without.Contains(k) && before.GetValueOrDefault(k) != after.GetValueOrDefault(k))];
}
