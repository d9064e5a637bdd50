/*
 * Checks that a session's changes survive a restart on a real SQLite file. Play changes the live
 * player and saves each change with its own record operation; Snapshot then turns the player into
 * JSON before and after the restart, and the two texts must be equal. The second case wipes the
 * store first and relies on the whole save alone. The store has to be closed before Start opens
 * the file again, because Start replaces the reference without closing the old one.
 */
using System.Text.Json;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>A run killed after its changes and started again on the same store file gives back the same state.</summary>
public sealed class SaveRestartTests : IDisposable
{
    /// <summary>
    /// The serializer skips public fields by default. Without IncludeFields they would be missing
    /// from both snapshots, and a lost value would go unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions Dump = new() { IncludeFields = true, WriteIndented = true };

    private readonly string _path = Path.Combine(Path.GetTempPath(), "records-" + Guid.NewGuid().ToString("N") + ".db");
    private SqlitePreferences? _prefs;

    public void Dispose()
    {
        // The order matters: the engine lets go of the store, the store closes its file, and only
        // then can the file be deleted.
        Engine.Reset();
        _prefs?.Dispose();
        StoreFile.Delete(_path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_field_comes_back_after_a_restart(bool wholeSave)
    {
        var p = Start();
        SaveWorld.Tick();
        Play(p, SaveWorld.Records);
        if (wholeSave)
        {
            // With the single writes gone, whatever comes back must have been written by the whole
            // save. The closed gate also shows that Save(true) passes its permission on to the
            // parts.
            _prefs!.DeleteAll();
            SaveWorld.Records.bDownload = true;
            SaveWorld.Records.Save(true);
        }
        var before = Snapshot(p);

        _prefs!.Dispose();
        p = Start();
        SaveWorld.Tick();

        Assert.Equal(before, Snapshot(p));
        // The slot record still says 10,000 in the first case, and only the tap record knows of
        // 1,500. The load has to combine them into 8,500 left and 1,500 tapped.
        Assert.Equal((8500L, 1500L), (p.dicSlot[MissionType.WORK][0].uTraningValue, p.dicSlot[MissionType.WORK][0].uTapValue));
    }

    private PlayerInfo Start()
    {
        _prefs = new SqlitePreferences(_path);
        return SaveWorld.StartGame(_prefs);
    }

    /// <summary>Changes of a short session, each saved by the record operation its rule uses.</summary>
    private static void Play(PlayerInfo p, RecordManager r)
    {
        var now = Engine.Now;
        // Too large for 32 bits, so a narrowing anywhere on the way would show.
        p.uCoin = 12_345_678_901;
        r.Save_Base(SaveCategory.COIN, false, false);
        p.nStar = 7;
        p.nHonor = 9;
        p.nFreePass = 1;
        p.bBGM = false;
        // Zero is a real setting and must not come back as a default, as if it were absent.
        p.fBGMVolume = 0f;
        p.bAlert = false;
        p.bTimeCheck = false;
        p.nMaxSoldier = 53;
        p.nGuildGrade = 2;
        p.bNoAds = true;
        p.dicOperateEquip[4] = 101;
        p.dicOperate[TableManager.Instance!.cTableOperate[^1].nId] = true;
        p.tTomorrowTime = now.Date.AddDays(1).AddHours(7);
        r.Save_Base(false);
        p.dicUnLock[UnLockType.WORK] = true;
        r.Save_UnLock(false);
        p.dicTroops[2][1] = true;
        r.Save_Troops(2, 1, false);

        var work = p.dicSlot[MissionType.WORK][0];
        work.eProgressType = ProgressType.TAB;
        work.uTraningValue = 10000;
        work.MSTime = now.AddMinutes(-3);
        work.nTotalAttack = 40;
        work.nSuccessRate = 90;
        work.SoldierList = [1, 2];
        // The members have to name the same mission as the slot's crew. Otherwise the next start
        // would mend the crew and the snapshots would differ.
        foreach (var m in p.SoldierList.Take(2))
        {
            m.cMissionInfo.nIndex = 1;
            m.cMissionInfo.eMissionType = MissionType.WORK;
            r.Save_Soldier(m, false, false);
        }
        // Saved before the taps are counted, so the slot record and the tap record differ on
        // purpose.
        r.Save_Slot(MissionType.WORK, work, false);
        work.uTraningValue -= 1500;
        work.uTapValue += 1500;
        r.Save_Tap(MissionType.WORK, work, false);
        var errand = new SlotInfo { nIndex = 2, eMissionType = MissionType.ERRAND, eProgressType = ProgressType.PLAY, bPurchase = true, bAutoPurchase = true, nMissionIndex = 3, MSTime = now, nFieldID = 1 };
        p.dicSlot[MissionType.ERRAND].Add(errand);
        r.Save_Slot(MissionType.ERRAND, errand, false);

        var row = TableManager.Instance.cTableCharacterList[^1];
        var recruit = new SoldierInfo { nIndex = 4, nTableIndex = row.nId, eGrade = SoldierGrade.NONCOM, nLevel = 3, nExp = 12, eAbilityType = AbilityType.SIGNAL };
        // The recruit is built by hand, so its attack is taken from the table for its grade and
        // level.
        recruit.nAttack = TableManager.Instance.GetExpGrade(recruit.eGrade, recruit.nLevel)!.nPower;
        p.SoldierList.Add(recruit);
        r.Save_Soldier(recruit, false, false);
        var entry = p.cLibraryInfo.SoldierIndexList[^1];
        entry.eReceiveState = ReceiveState.RECEIVE;
        // A book entry is saved by its position in the array, not by the table number of the
        // character.
        r.Save_Library(LibraryType.SOLDIER, entry.nArrayIndex, false);
        p.cLibraryInfo.WorkIndexList[1].eReceiveState = ReceiveState.RECEPTIABLE;
        r.Save_Library(LibraryType.WORK, 1, false);

        var medalRow = TableManager.Instance.cTableMedalList[4];
        var medal = new MedalInfo { TM = medalRow, nIndex = medalRow.nId, nLevel = 6, eMedalType = (MedalType)medalRow.nId, nFirstAbility = 1000, nSecondAbility = 2 };
        p.MedalList.Add(medal);
        r.Save_Medal(medal, false);

        p.dicMiddleComplete[MissionType.WORK].nTableIndex = 2;
        p.dicMiddleComplete[MissionType.WORK].nCompleteNumber = 3;
        r.Save_MiddleComplete(MissionType.WORK, p.dicMiddleComplete[MissionType.WORK], false);
        p.PXList[1].nCount = 2;
        p.PXList[0].bBuff = true;
        p.PXList[0].tBuffStartTime = now.AddSeconds(-30);
        r.Save_PX(p.PXList[1], false, false);
        r.Save_PX(p.PXList[0], false, false);

        p.cStatsInfo.nTotalPlayTime = 99;
        p.cStatsInfo.nErrandCount = 4;
        // The largest 32-bit unsigned value, which a signed 32-bit number could not hold.
        p.cStatsInfo.nBestCoinReward = uint.MaxValue;
        r.Save_Stats(SaveCategory.NONE, false);
        // Set after the general statistics save, so only the TOUCH save can carry it in the first
        // case.
        p.cStatsInfo.nTabCount = 1500;
        r.Save_Stats(SaveCategory.TOUCH, false);
        p.PetList[0].bBonus = false;
        p.PetList[0].dTime = now.AddHours(-1);
        r.Save_Pet(p.PetList[0], false);
        p.cMiniGameInfo.bActive = false;
        p.cMiniGameInfo.dTime = now.AddMinutes(-10);
        r.Save_MiniGame(false);
    }

    /// <summary>
    /// The fields are listed by hand, so a new saved field is covered only once it is added here.
    /// The comparison is of text, so the order of lists and dictionaries counts, as do the
    /// fractions and the kind of each date.
    /// </summary>
    private static string Snapshot(PlayerInfo p) => JsonSerializer.Serialize(
        new
        {
            p.fBGMVolume, p.fSNEFVolume, p.bBGM, p.bSNEF, p.bAlert, p.uCoin, p.nStar, p.nHonor, p.nFreePass, p.bTimeCheck,
            p.tTomorrowTime, p.nMaxSoldier, p.bAdFree, p.nGuildGrade, p.bNoAds, p.dicOperate, p.dicOperateEquip, p.dicSlot,
            p.dicMiddleComplete, p.dicUnLock, p.SoldierList, p.MedalList, p.PXList, p.PetList, p.SlotIndexList, p.SoldierIndexList,
            p.MedalIndexList, p.cLibraryInfo, p.dicTroops, p.cStatsInfo, p.cMiniGameInfo,
        },
        Dump);
}
