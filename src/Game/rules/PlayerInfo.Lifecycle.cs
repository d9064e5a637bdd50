namespace Game;

/// <summary>Creation defaults, pause and quit handling of the player state.</summary>
public partial class PlayerInfo
{
    protected override void OnCreate()
    {
        Instance = this;
        fBGMVolume = 1f;
        fSNEFVolume = 1f;
        SetDefaults();
        if (TopData.Instance is { } flags)
        {
            bCheat = flags.bCheat;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        GameTime.TimeScale = paused ? 0f : 1f;
        // The game may not come back from a pause: the time it has seen is kept now, not at the next minute.
        if (paused)
        {
            GameClock.Keep();
        }
    }

    protected override void OnApplicationQuit()
    {
        GameClock.Keep();
        if (bTestDeleteSaveFile)
        {
            // Other components may still write records in their own quit callbacks; erase after all of them.
            Engine.QuitRequested += EraseSaveData;
        }
    }

    /// <summary>Asks for the whole store to be erased when the application quits.</summary>
    public void DataReset() => bTestDeleteSaveFile = true;

    public static int DoubleRewardCheck(int nReward) => nReward;

    private static void EraseSaveData()
    {
        Engine.QuitRequested -= EraseSaveData;
        Engine.Prefs.DeleteAll();
        Engine.Prefs.Save();
        HDL.Log("Reset SaveData");
    }

    /// <summary>The member places a new guild starts with; the barracks add to them up to <see cref="NC.MAX_SOLDIER"/>.</summary>
    public const int START_SOLDIER = 50;

    private void SetDefaults()
    {
        uCoin = 0;
        nFreePass = 5;
        nMaxSoldier = START_SOLDIER;
        bTimeCheck = true;
        nStar = 150;
        nHonor = 350;
        nGuildGrade = 1;
        tTomorrowTime = PXRefresh.NextAfter(GameClock.Now);
        MedalList.Clear();
        cLibraryInfo.ErrandIndexList.Clear();
        cLibraryInfo.WorkIndexList.Clear();
        cLibraryInfo.TrainningIndexList.Clear();
        cLibraryInfo.TacticIndexList.Clear();
        cLibraryInfo.SoldierIndexList.Clear();
        dicUnLock.Clear();
        for (var t = UnLockType.WORK; t <= UnLockType.PX; t++)
        {
            dicUnLock[t] = false;
        }
        dicOperateEquip.Clear();
        for (var place = 1; place <= 8; place++)
        {
            dicOperateEquip[place] = 0;
        }
        dicOperateEquip[1] = 101;
        dicOperateEquip[2] = 201;
        dicOperateEquip[3] = 301;
        dicOperate.Clear();
        foreach (var row in TableManager.Instance?.cTableOperate ?? [])
        {
            dicOperate[row.nId] = false;
        }
        dicOperate[101] = true;
        dicOperate[201] = true;
        dicOperate[301] = true;
        bTestDeleteSaveFile = false;
        PetList.Clear();
        PetList.Add(new PetInfo { eType = UIType.MEDAL, dTime = GameClock.Now, bBonus = true });
        PetList.Add(new PetInfo { eType = UIType.PX, dTime = DateTime.MinValue, bBonus = true });
        cMiniGameInfo.bActive = true;
        cMiniGameInfo.dTime = DateTime.MinValue;
    }
}
