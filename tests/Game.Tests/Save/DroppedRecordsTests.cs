using Game;
using Game.Tests.PopUps;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Whatever the game lets go of leaves the store with its index entry: after a re-founding, a member's sale and a
/// medal's resale, an index lost and rebuilt from the records present lists what was kept, all of it, and nothing
/// that was dropped.
/// </summary>
public sealed class DroppedRecordsTests : IDisposable
{
    private readonly GuildWindowWorld _world = GuildWindowWorld.Start();

    public void Dispose() => _world.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>One way the game shrinks an index: the index, the action (returning what it keeps) and the list it keeps.</summary>
    private sealed record Case(string Index, Func<GuildWindowWorld, int[]> Shrink, Func<PlayerInfo, IEnumerable<int>> Listed);

    private static readonly Dictionary<string, Case> Cases = Build();

    private static Dictionary<string, Case> Build()
    {
        var cases = new Dictionary<string, Case>(StringComparer.Ordinal);
        foreach (var kind in RecordManager.SlotKinds)
        {
            cases["re-founding " + kind] = new(RecordManager.SlotIndexName(kind), w => ReFound(w, kind), p => p.dicSlot[kind].Select(s => s.nIndex));
        }
        cases["member sold"] = new(SC.SAVE_SOLDIER_INDEX, Sell, p => p.SoldierList.Select(m => m.nIndex));
        cases["medal resold"] = new(SC.SAVE_MEDAL_INDEX, Resell, p => p.MedalList.Select(m => m.nIndex));
        return cases;
    }

    public static TheoryData<string> Shrinks() => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Shrinks))]
    public void What_the_game_drops_stays_gone_when_its_index_is_lost_and_rebuilt_and_what_it_keeps_is_all_there(string name)
    {
        var c = Cases[name];
        var kept = c.Shrink(_world);
        _world.World.RunFor(0.5f);
        Assert.Equal(kept, c.Listed(_world.Player));

        Engine.Prefs.DeleteKey(RecordManager.StorageKey(c.Index));
        _world.Restart();

        Assert.Equal(kept, c.Listed(_world.Player));
        Assert.Equal(RecordText.Index([.. kept]), RecordManager.LoadInfo(c.Index));
    }

    /// <summary>A second slot of the kind bought, both slots running, then a re-founding: slot 1 stays, ready.</summary>
    private static int[] ReFound(GuildWindowWorld w, MissionType kind)
    {
        var p = w.Player;
        foreach (var tier in p.dicTroops.Keys.Where(t => t <= 10))
        {
            foreach (var line in p.dicTroops[tier].Keys.ToList())
            {
                p.dicTroops[tier][line] = true;
            }
        }
        p.NoteTroopsChanged();
        var first = p.dicSlot[kind][0];
        p.dicSlot[kind].Add(new SlotInfo { nIndex = 2, eMissionType = kind, eProgressType = ProgressType.READY, bPurchase = true, bAutoPurchase = true, nMissionIndex = first.nMissionIndex, nFieldID = first.nFieldID });
        R.Save_Slot(false);
        var member = 0;
        foreach (var slot in p.dicSlot[kind])
        {
            var start = new MissionStart { nSlotIndex = slot.nIndex, eMissionType = kind, nTotalAttack = 10, nSuccessRate = 100, uTrainingValue = 1_000 };
            start.SoldierList.Add(p.SoldierList[member++].nIndex);
            p.DefaultSlotStart(start);
        }
        Assert.All(p.dicSlot[kind], s => Assert.NotEqual(ProgressType.READY, s.eProgressType));
        Assert.NotNull(RecordManager.LoadInfo(R.SlotName(kind, 2)));

        w.Open<PopUpReTroops>(PopUpType.RE_TROOPS).BTN_Re_Free!.PerformClick();

        Assert.Equal([1], p.dicSlot[kind].Select(s => s.nIndex));
        Assert.Null(RecordManager.LoadInfo(R.SlotName(kind, 2)));
        Assert.Null(RecordManager.LoadInfo(R.TapName(kind, 2)));
        return [1];
    }

    /// <summary>Two members recruited, the first of them sold through the retirement window.</summary>
    private static int[] Sell(GuildWindowWorld w)
    {
        var p = w.Player;
        var sold = p.AddSoldier(1)!;
        p.AddSoldier(2);
        var sell = w.Open<PopUpCharacterSell>(PopUpType.CHARACTER_SELL);
        sell.cCharacterSlotList.Single(c => c.cSoldierInfo == sold).TOG_Check!.Value = true;
        sell.BTN_Sell!.PerformClick();
        Confirm(w);
        Confirm(w);

        Assert.DoesNotContain(sold, p.SoldierList);
        Assert.Null(RecordManager.LoadInfo(R.SoldierName(sold.nIndex)));
        return [.. p.SoldierList.Select(m => m.nIndex)];
    }

    /// <summary>Three medals owned, the second resold from the medal screen.</summary>
    private static int[] Resell(GuildWindowWorld w)
    {
        var p = w.Player;
        var ids = TableManager.Instance!.cTableMedalList.Take(3).Select(r => r.nId).ToArray();
        foreach (var id in ids)
        {
            var medal = new MedalInfo(id);
            p.MedalList.Add(medal);
            R.Save_Medal(medal, false);
        }
        p.nStar = 1_000;
        UIManager.Instance!.NextUI(UIType.MEDAL, UIType.NONE);
        w.World.RunFor(0.5f);
        var list = ((UIMedal)UIManager.Instance.GetUI(UIType.MEDAL)!).UISlotManager!;
        list.cMedalSlotList.Single(r => r.cMedalInfo == p.MedalList[1]).BTN_Sell!.PerformClick();
        Confirm(w);

        Assert.Equal([ids[0], ids[2]], p.MedalList.Select(m => m.nIndex));
        Assert.Null(RecordManager.LoadInfo(R.MedalName(ids[1])));
        return [ids[0], ids[2]];
    }

    /// <summary>Lets the window on top open, presses its confirming button and lets it close.</summary>
    private static void Confirm(GuildWindowWorld w)
    {
        w.World.RunFor(0.5f);
        var button = PopUpManager.cStack.LastOrDefault(x => x.IsAlive) switch
        {
            PopUpMessage m => m.BTN_Check,
            PopUpDefault d => d.BTN_Check_1,
            _ => null,
        };
        Assert.NotNull(button);
        button.PerformClick();
        w.World.RunFor(0.5f);
    }
}
