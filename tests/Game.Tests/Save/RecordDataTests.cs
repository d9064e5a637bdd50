/*
 * Pins the JSON text that carries a whole player state, and the rules for reading it back. The
 * constructor starts a game over in-memory preferences and fills the live PlayerInfo with fixed
 * values; xUnit builds a new instance for each case, so edits don't leak between them. A
 * RecordData made with false takes its values from that live player, ToJson writes them, FromJson
 * parses and checks a text, and Load puts the result into the live player. Most tests take a good
 * text, change one thing in it or in the player, and check what FromJson or Load makes of it.
 */
using System.Text.Json.Nodes;
using Game;
using Platform;

namespace Game.Tests.Save;

public sealed class RecordDataTests : IDisposable
{
    /// <summary>
    /// The live player that RecordData reads and Load writes, though it is never passed to either,
    /// so a change made here shows up in the next snapshot.
    /// </summary>
    private readonly PlayerInfo _p;

    public RecordDataTests()
    {
        // Start must run before Fill, because it creates the player that Fill changes.
        _p = SaveWorld.Start(new MemoryPreferences());
        Fill(_p);
    }

    /// <summary>
    /// The game hangs off static Engine state, so it is reset after each case to give the next
    /// Start a clean base.
    /// </summary>
    public void Dispose() => Engine.Reset();

    /// <summary>A small state that touches every kind of member the text has.</summary>
    private static void Fill(PlayerInfo p)
    {
        // Whatever Start put into these collections is dropped. Those not cleared, such as
        // SoldierIndexList and MedalList, have to be empty after Start, since the expected text
        // holds only the entries added below.
        p.dicUnLock.Clear();
        p.SlotIndexList.Clear();
        p.dicSlot.Clear();
        p.dicMiddleComplete.Clear();
        p.dicTroops.Clear();
        p.PXList.Clear();
        p.PetList.Clear();
        p.cMiniGameInfo = new MiniGameInfo();
        p.bSNEF = false;
        // Larger than an unsigned 32-bit number can hold (4,294,967,295), so a narrowing anywhere
        // on the way to the text would show.
        p.uCoin = 12_345_678_901;
        p.nStar = 7;
        p.nHonor = 0;
        p.nFreePass = 1;
        p.bTimeCheck = true;
        // This time has no kind, yet the text gives it the +09:00 offset, unlike the other times
        // without a kind, which are written bare.
        p.tTomorrowTime = new DateTime(2026, 12, 19, 6, 0, 0);
        p.nMaxSoldier = 50;
        p.nGuildGrade = 2;
        p.dicUnLock[UnLockType.WORK] = true;
        p.dicUnLock[UnLockType.PX] = false;
        p.SlotIndexList[MissionType.ERRAND] = [1];
        // The 500 milliseconds come out as "30.5": trailing zeros of the fraction are dropped. The
        // value of 5,000,000,000 again needs more than 32 bits.
        p.dicSlot[MissionType.ERRAND] = [new SlotInfo { nIndex = 1, eMissionType = MissionType.ERRAND, eProgressType = ProgressType.PLAY, bPurchase = true, uTraningValue = 5_000_000_000, MSTime = new DateTime(2026, 12, 18, 8, 59, 30, 500), nFieldID = 1 }];
        p.dicSlot[MissionType.WORK] = [new SlotInfo { nIndex = 1, eMissionType = MissionType.WORK, eProgressType = ProgressType.TAB, SoldierList = [1], nTotalAttack = 40 }];
        p.SoldierIndexList.Add(1);
        // Combined flags are written as one sum, here 132. The mission in cMissionInfo is separate
        // from the member's own eMissionType, which stays unset and is written as 0.
        p.SoldierList.Add(new SoldierInfo { nIndex = 1, nTableIndex = 101, eGrade = SoldierGrade.NONCOM, nLevel = 3, nExp = 12, nAttack = 20, eAbilityType = AbilityType.KITCHEN | AbilityType.MP, cMissionInfo = { nIndex = 1, eMissionType = MissionType.WORK }, nAttackFinal = 25 });
        p.MedalIndexList.Add(3);
        // The table row travels inside the medal's text, unset row fields included. The next medal
        // has no row and covers the "TM":null form.
        p.MedalList.Add(new MedalInfo { TM = new Table_Medal { nId = 3, sName = "용기 훈장", sBonusInfo1 = "공격력 +", nBonusAttribute1 = 1, nBonusAmount1 = 10, nBonusAmountPerLevel1 = 2 }, bOpen = true, nIndex = 3, nLevel = 2, eMedalType = (MedalType)3, nFirstAbility = 10 });
        p.MedalList.Add(new MedalInfo { nIndex = 4, nLevel = 1, eMedalType = (MedalType)4 });
        p.cLibraryInfo.ErrandIndexList.Add(new LibRewardInfo { nArrayIndex = 0, nIndex = 5, eLibraryType = LibraryType.ERRAND, eReceiveState = ReceiveState.RECEPTIABLE });
        p.dicMiddleComplete[MissionType.PLAN] = new MiddleComplete { nTableIndex = 3, nCompleteNumber = 4 };
        // JSON allows only text as a key, so the whole-number keys 1 and 2 appear in quotes.
        p.dicTroops[1] = new Dictionary<int, bool> { [1] = true, [2] = false };
        // A UTC time is written with a closing Z, the third form beside the bare one and the one
        // with an offset.
        p.PXList.Add(new PXInfo { nIndex = 1, bOpen = true, nLimit = 3, ePayType = PayType.AD, bAd = true, tBuffStartTime = new DateTime(2026, 12, 18, 0, 0, 0, DateTimeKind.Utc) });
        p.cStatsInfo.nTotalPlayTime = 99;
        // Exactly 2 to the power of 32, one more than an unsigned 32-bit counter can hold.
        p.cStatsInfo.nTabCount = 4294967296;
        // A tick is 100 nanoseconds, so 1,234,500 ticks are 0.12345 seconds and the text ends in
        // ".12345".
        p.PetList.Add(new PetInfo { eType = UIType.MEDAL, dTime = new DateTime(2026, 12, 18, 9, 0, 0).AddTicks(1234500), bBonus = true });
        p.cMiniGameInfo.bActive = true;
    }

    /// <summary>
    /// The whole string is compared, so moving, adding or renaming a field breaks this test even
    /// when the values still read back. Enums used as map keys appear by name ("WORK"), enums used
    /// as values by number (2), and Korean text stays unescaped.
    /// </summary>
    [Fact]
    public void The_text_is_one_compact_object_of_the_fields_in_order_with_enum_keys_by_name()
    {
        const string expected =
            "{\"bBGM\":true,\"bSNEF\":false,\"bAlert\":true,\"uCoin\":12345678901,\"nStar\":7,\"nHonor\":0,\"nFreePass\":1,\"bTimeCheck\":true,"
            + "\"tTomorrowTime\":\"2026-12-19T06:00:00+09:00\",\"nMaxSoldier\":50,\"nGuildGrade\":2,"
            + "\"dicUnLock\":{\"WORK\":true,\"PX\":false},"
            + "\"SlotIndexList\":{\"ERRAND\":[1]},"
            + "\"dicSlot\":{\"ERRAND\":[{\"nIndex\":1,\"nMissionIndex\":0,\"eMissionType\":1,\"eProgressType\":2,\"bPurchase\":true,\"bAutoPurchase\":false,\"uTraningValue\":5000000000,\"MSTime\":\"2026-12-18T08:59:30.5\",\"nTotalAttack\":0,\"nSuccessRate\":0,\"SoldierList\":[],\"uTapValue\":0,\"nFieldID\":1}],"
            + "\"WORK\":[{\"nIndex\":1,\"nMissionIndex\":0,\"eMissionType\":2,\"eProgressType\":3,\"bPurchase\":false,\"bAutoPurchase\":false,\"uTraningValue\":0,\"MSTime\":\"0001-01-01T00:00:00\",\"nTotalAttack\":40,\"nSuccessRate\":0,\"SoldierList\":[1],\"uTapValue\":0,\"nFieldID\":0}]},"
            + "\"SoldierIndexList\":[1],"
            + "\"SoldierList\":[{\"nIndex\":1,\"nTableIndex\":101,\"eGrade\":2,\"nLevel\":3,\"nExp\":12,\"nAttack\":20,\"eAbilityType\":132,\"cMissionInfo\":{\"nIndex\":1,\"eMissionType\":2},\"nAttackFinal\":25,\"eMissionType\":0}],"
            + "\"MedalIndexList\":[3],"
            + "\"MedalList\":[{\"TM\":{\"nId\":3,\"sName\":\"용기 훈장\",\"sBonusInfo1\":\"공격력 +\",\"nBonusAttribute1\":1,\"nBonusAmount1\":10,\"nBonusAmountPerLevel1\":2,\"sBonusInfo2\":\"\",\"nBonusAttribute2\":0,\"nBonusAmount2\":0,\"nBonusAmountPerLevel2\":0},\"bOpen\":true,\"nIndex\":3,\"nLevel\":2,\"eMedalType\":3,\"nFirstAbility\":10,\"nSecondAbility\":0},"
            + "{\"TM\":null,\"bOpen\":false,\"nIndex\":4,\"nLevel\":1,\"eMedalType\":4,\"nFirstAbility\":0,\"nSecondAbility\":0}],"
            + "\"cLibraryInfo\":{\"ErrandIndexList\":[{\"nArrayIndex\":0,\"nIndex\":5,\"eLibraryType\":2,\"eReceiveState\":1}],\"WorkIndexList\":[],\"TrainningIndexList\":[],\"TacticIndexList\":[],\"SoldierIndexList\":[]},"
            + "\"dicMiddleComplete\":{\"PLAN\":{\"nTableIndex\":3,\"nCompleteNumber\":4}},"
            + "\"dicTroops\":{\"1\":{\"1\":true,\"2\":false}},"
            + "\"PXList\":[{\"nIndex\":1,\"bOpen\":true,\"nCount\":0,\"nLimit\":3,\"ePayType\":1,\"bAd\":true,\"bBuff\":false,\"tBuffStartTime\":\"2026-12-18T00:00:00Z\",\"tTomorrowTime\":\"0001-01-01T00:00:00\",\"bWait\":false,\"tWaitTime\":\"0001-01-01T00:00:00\"}],"
            + "\"cStatsInfo\":{\"nTabCount\":4294967296,\"nTotalPlayTime\":99,\"nBestAttack\":0,\"nBestCoinReward\":0,\"nTotalMedal\":0,\"nTotalStrength\":0,\"nTotalSoldier\":0,\"nTotalNoncom\":0,\"nTotalOfficer\":0,\"nTotalGeneral\":0,\"nPromotionNoncomCount\":0,\"nPromotionOfficerCount\":0,\"nPromotionGeneralCount\":0,\"nErrandCount\":0,\"nWorkCount\":0,\"nTrainningCount\":0,\"nTacticCount\":0},"
            + "\"PetList\":[{\"eType\":5,\"dTime\":\"2026-12-18T09:00:00.12345\",\"bBonus\":true}],"
            + "\"cMiniGameInfo\":{\"bActive\":true,\"dTime\":\"0001-01-01T00:00:00\"},"
            + "\"cSettleInfo\":{\"sDevice\":\"\",\"dicSeen\":{},\"SettleList\":[]},"
            + "\"SoldierOutOfPlayList\":[],\"MedalOutOfPlayList\":[],\"RecordOutOfPlayList\":[],"
            + "\"sClockOffset\":\"+09:00\"}";

        Assert.Equal(expected, new RecordData(false).ToJson());
    }

    [Fact]
    public void A_local_time_carries_its_offset()
    {
        // Only a Local kind gets the machine's offset, so the expected zone is worked out from the
        // machine running the test and no particular time zone is needed.
        var local = new DateTime(2026, 12, 18, 9, 0, 0, DateTimeKind.Local);
        _p.cMiniGameInfo.dTime = local;
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // The custom TimeSpan format leaves out the sign, so it is put in front by hand: five
        // hours behind UTC gives "-05:00".
        var zone = (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString("hh\\:mm", System.Globalization.CultureInfo.InvariantCulture);

        Assert.Contains("\"dTime\":\"2026-12-18T09:00:00" + zone + "\"", new RecordData(false).ToJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_snapshot_shares_maps_lists_and_records_but_copies_values()
    {
        var snapshot = new RecordData(false);
        // Added after the snapshot was taken, yet expected in its text, because the snapshot holds
        // the same list object. Number 2 is not put into SoldierIndexList, and the read accepts a
        // member that the index doesn't list; the reverse is damage.
        _p.SoldierList.Add(new SoldierInfo { nIndex = 2, eGrade = SoldierGrade.SOLDIER, nLevel = 1, eAbilityType = AbilityType.INFANTRY });
        // A plain number was copied when the snapshot was made, so the text keeps 12,345,678,901
        // and not 1.
        _p.uCoin = 1;

        var back = RecordData.FromJson(snapshot.ToJson());

        Assert.Equal([1, 2], back.SoldierList.Select(m => m.nIndex));
        Assert.Equal(12_345_678_901, back.uCoin);
    }

    [Fact]
    public void A_text_read_back_writes_the_same_text_and_loads_into_the_live_state()
    {
        var text = new RecordData(false).ToJson();
        var back = RecordData.FromJson(text);
        Assert.Equal(text, back.ToJson());
        // Reading builds new lists, so the live player is untouched until Load is called.
        Assert.NotSame(_p.SoldierList, back.SoldierList);

        back.Load();

        // Load hands over the list object itself instead of copying its entries, so the snapshot
        // and the player share it from then on.
        Assert.Same(back.SoldierList, _p.SoldierList);
        Assert.Equal(text, new RecordData(false).ToJson());
    }

    [Fact]
    public void A_text_without_a_record_keeps_the_devices_record()
    {
        var text = new RecordData(false).ToJson();
        // Cuts from the comma before cMiniGameInfo to the end and closes the object again, so the
        // text stays valid JSON but also lacks the ledger, the out-of-play lists and the clock
        // offset.
        var cut = text[..text.IndexOf(",\"cMiniGameInfo\"", StringComparison.Ordinal)] + "}";
        // The record is replaced after the text was taken, and the reference is compared below, so
        // an equal record rebuilt from the text or from defaults would fail.
        _p.cMiniGameInfo = new MiniGameInfo { bActive = false, dTime = new DateTime(2026, 12, 1) };
        var device = _p.cMiniGameInfo;

        RecordData.FromJson(cut).Load();

        Assert.Same(device, _p.cMiniGameInfo);
    }

    [Theory]
    [InlineData("PXList")]
    [InlineData("dicTroops")]
    [InlineData("SoldierList")]
    public void A_text_without_a_map_or_list_keeps_the_devices(string member)
    {
        var o = JsonNode.Parse(new RecordData(false).ToJson())!.AsObject();
        o.Remove(member);
        // Looked up by name through reflection, so each name in the rows above must be both a
        // public field of PlayerInfo and a member of the text.
        var device = typeof(PlayerInfo).GetField(member)!.GetValue(_p);

        RecordData.FromJson(o.ToJsonString()).Load();

        Assert.Same(device, typeof(PlayerInfo).GetField(member)!.GetValue(_p));
    }

    /// <summary>
    /// A switch that is on gives volume 1, one that is off gives 0. The second row starts with the
    /// ad-free flag up and has no free item, and the flag stays up: Load raises it but doesn't
    /// lower it. The third row raises it through a FREE item.
    /// </summary>
    [Theory]
    [InlineData(false, false, PayType.AD, false, 0f, 0f, false)]
    [InlineData(true, false, PayType.AD, true, 1f, 0f, true)]
    [InlineData(false, true, PayType.FREE, false, 0f, 1f, true)]
    public void Load_sets_the_volumes_from_the_switches_and_raises_the_ad_free_flag_for_a_free_item(
        bool bgm, bool snef, PayType pay, bool adFreeBefore, float bgmVolume, float snefVolume, bool adFreeAfter)
    {
        var snapshot = new RecordData(true) { bBGM = bgm, bSNEF = snef };
        snapshot.PXList.Add(new PXInfo { nIndex = 1, ePayType = PayType.COIN });
        // The item under test stands behind a COIN item, so looking at the first entry alone would
        // not find the free one.
        snapshot.PXList.Add(new PXInfo { nIndex = 2, ePayType = pay });
        _p.bAdFree = adFreeBefore;
        // Half volume is neither possible result, so both volumes must really have been set by
        // Load.
        _p.fBGMVolume = 0.5f;
        _p.fSNEFVolume = 0.5f;

        snapshot.Load();

        Assert.Equal((bgmVolume, snefVolume, adFreeAfter), (_p.fBGMVolume, _p.fSNEFVolume, _p.bAdFree));
    }

    // Timers started while the other device's clock stood ahead of this one: no damage, the first frame starts
    // their waits again from this clock.
    [Theory]
    [InlineData("ERRAND")]
    [InlineData("PET")]
    [InlineData("MINIGAME")]
    public void A_snapshot_whose_timers_started_ahead_of_this_clock_reads(string timer)
    {
        var o = JsonNode.Parse(new RecordData(false).ToJson())!.AsObject();
        var ahead = "2027-06-01T00:00:00";
        switch (timer)
        {
            case "ERRAND": o["dicSlot"]!["ERRAND"]![0]!["MSTime"] = ahead; break;
            case "PET": o["PetList"]![0]!["dTime"] = ahead; break;
            default: o["cMiniGameInfo"]!["dTime"] = ahead; break;
        }

        // FromJson reports damage by throwing, so getting here at all is the real check.
        Assert.NotNull(RecordData.FromJson(o.ToJsonString()));
    }

    /// <summary>
    /// Each name picks one change to a text that otherwise reads well, as the round-trip test
    /// shows, so the exception can only come from that change.
    /// </summary>
    [Theory]
    [InlineData("not JSON")]
    [InlineData("cut short")]
    [InlineData("a slot listed without its slot")]
    [InlineData("a member listed without its member")]
    [InlineData("a medal listed without its medal")]
    [InlineData("a null list")]
    [InlineData("a null map")]
    [InlineData("a null record")]
    [InlineData("a null member")]
    [InlineData("a null slot list")]
    [InlineData("a null assignment")]
    [InlineData("a null book list")]
    [InlineData("a null number")]
    [InlineData("a text for a number")]
    [InlineData("an unknown map key")]
    [InlineData("a negative unsigned number")]
    [InlineData("a member listed twice")]
    [InlineData("a member twice in the roster")]
    [InlineData("a medal listed twice")]
    [InlineData("a slot listed twice")]
    [InlineData("negative stars")]
    [InlineData("negative honour")]
    [InlineData("a slot progress outside the game's")]
    [InlineData("a slot kind outside the game's")]
    [InlineData("a member of grade 99")]
    [InlineData("negative taps")]
    [InlineData("a null ledger list")]
    [InlineData("a settlement beyond the numbers its device has seen")]
    public void A_damaged_text_is_a_read_error(string damage)
    {
        var good = new RecordData(false).ToJson();
        var o = JsonNode.Parse(good)!.AsObject();
        switch (damage)
        {
            // These first two damages leave no valid JSON, so they change the raw string instead
            // of the parsed tree; the choice after the switch picks the right one.
            case "not JSON": good = "garbage"; break;
            case "cut short": good = good[..(good.Length / 2)]; break;
            // The filled state has only slot 1 under ERRAND, so 7 points at nothing. The next two
            // do the same with member 99 and medal 98.
            case "a slot listed without its slot": o["SlotIndexList"]!["ERRAND"]!.AsArray().Add(7); break;
            case "a member listed without its member": o["SoldierIndexList"]!.AsArray().Add(99); break;
            case "a medal listed without its medal": o["MedalIndexList"]!.AsArray().Add(98); break;
            // Null is damage, while leaving the same member out is allowed and keeps the device's
            // own list.
            case "a null list": o["PXList"] = null; break;
            case "a null map": o["dicTroops"] = null; break;
            case "a null record": o["cStatsInfo"] = null; break;
            case "a null member": o["SoldierList"]!.AsArray().Add(null); break;
            case "a null slot list": o["dicSlot"]!["ERRAND"] = null; break;
            case "a null assignment": o["SoldierList"]![0]!["cMissionInfo"] = null; break;
            case "a null book list": o["cLibraryInfo"]!["WorkIndexList"] = null; break;
            case "a null number": o["uCoin"] = null; break;
            // A quoted number is refused even though its digits would parse.
            case "a text for a number": o["nStar"] = "7"; break;
            // SHOP must not become a name in UnLockType, or this text would turn valid.
            case "an unknown map key": o["dicUnLock"]!["SHOP"] = true; break;
            case "a member listed twice": o["SoldierIndexList"]!.AsArray().Add(1); break;
            // A JsonNode can have only one parent, and adding the node itself a second time would
            // throw here, hence the clone.
            case "a member twice in the roster": o["SoldierList"]!.AsArray().Add(o["SoldierList"]![0]!.DeepClone()); break;
            case "a medal listed twice": o["MedalIndexList"]!.AsArray().Add(3); break;
            case "a slot listed twice": o["SlotIndexList"]!["ERRAND"]!.AsArray().Add(1); break;
            case "negative stars": o["nStar"] = -1; break;
            case "negative honour": o["nHonor"] = -1; break;
            case "a slot progress outside the game's": o["dicSlot"]!["WORK"]![0]!["eProgressType"] = 99; break;
            case "a slot kind outside the game's": o["dicSlot"]!["WORK"]![0]!["eMissionType"] = 42; break;
            case "a member of grade 99": o["SoldierList"]![0]!["eGrade"] = 99; break;
            case "negative taps": o["dicSlot"]!["WORK"]![0]!["uTapValue"] = long.MinValue; break;
            case "a null ledger list": o["cSettleInfo"]!["SettleList"] = null; break;
            case "a settlement beyond the numbers its device has seen":
                // The ledger has seen device d1 up to number 1, so a settlement numbered 2 from it
                // contradicts the ledger.
                o["cSettleInfo"]!["dicSeen"]!["d1"] = 1;
                o["cSettleInfo"]!["SettleList"]!.AsArray().Add(new JsonObject { ["sDevice"] = "d1", ["nNumber"] = 2, ["nStar"] = 100 });
                break;
            // Serves "a negative unsigned number": nTotalPlayTime is unsigned and cannot hold -1.
            // A new damage needs its own case above, because any name without one lands here.
            default: o["cStatsInfo"]!["nTotalPlayTime"] = -1; break;
        }
        var text = damage is "not JSON" or "cut short" ? good : o.ToJsonString();

        // Throws matches the exact type, so a bare JSON or overflow exception escaping from the
        // reader fails the test.
        Assert.Throws<RecordDamagedException>(() => RecordData.FromJson(text));
    }
}
