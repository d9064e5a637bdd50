namespace Game;

/// <summary>
/// The frame loop of the player state: errands complete by wall-clock time since their start, running
/// missions lose work by the elapsed time and their crew's attack, play seconds are counted and the bonus
/// pets and the mini game come back half an hour after they were used.
/// </summary>
public partial class PlayerInfo
{
    // The mission step only needs the elapsed milliseconds, so the limit it arms the checker with is unused.
    private const int MISSION_TIME_LIMIT = 99999;

    protected override void OnUpdate() => FrameStep();

    /// <summary>One frame of the player state; it runs only while the in-game scene is loaded and allocates nothing.</summary>
    internal void FrameStep()
    {
        if (Engine.Scenes.ActiveSceneName != GameScenes.InGameScene)
        {
            return;
        }
        GameClock.KeepEveryInterval();
        if (_bStampsToCheck)
        {
            _bStampsToCheck = false;
            PullBackStamps();
        }
        UpdateAllSlot();
        UpdateTime();
        UpdatePet();
        UpdateMiniGame();
    }

    // Stored times that came from outside this run (read at the start or restored) wait to be looked at. Every time
    // the game writes is its now, which the next frames' now never falls behind, and an undone step puts back times
    // it had, so a look after each load and restore finds every time beyond the furthest moment.
    private bool _bStampsToCheck;

    /// <summary>The next frame looks at every stored time again, after a load or a restore.</summary>
    internal void CheckStampsNextFrame() => _bStampsToCheck = true;

    /// <summary>
    /// A timer's start between the clock and the furthest moment the game has seen (the clock was set back) keeps
    /// its timer as stored, since the game's time runs on from that moment. A start beyond it cannot come from
    /// this game's clock (a backup from another device, an older version's record): it is read as written at the
    /// furthest moment this run found, and saved so. What runs keeps running.
    /// </summary>
    private void PullBackStamps()
    {
        var now = GameClock.Now;
        foreach (var (eType, slots) in dicSlot)
        {
            for (var i = 0; i < slots.Count; i++)
            {
                var cSlot = slots[i];
                var bRunning = eType == MissionType.ERRAND
                    ? cSlot.eProgressType == ProgressType.PLAY
                    : cSlot.eProgressType is ProgressType.PLAY or ProgressType.TAB;
                if (bRunning && PullBack(ref cSlot.MSTime, now, "a slot's start"))
                {
                    SaveSlot(eType, cSlot);
                }
            }
        }
        for (var i = 0; i < PetList.Count; i++)
        {
            var cPet = PetList[i];
            if (!cPet.bBonus && PullBack(ref cPet.dTime, now, "a pet's time"))
            {
                RecordManager.Instance?.Save_Pet(cPet, false);
            }
        }
        if (!cMiniGameInfo.bActive && PullBack(ref cMiniGameInfo.dTime, now, "the mini game's time"))
        {
            RecordManager.Instance?.Save_MiniGame(false);
        }
        for (var i = 0; i < PXList.Count; i++)
        {
            var cItem = PXList[i];
            if (cItem.bBuff && PullBack(ref cItem.tBuffStartTime, now, "a buff's start"))
            {
                RecordManager.Instance?.Save_PX(cItem, false, false);
            }
            // The wait after a video is not stored, so there is nothing to save.
            if (cItem.bWait)
            {
                PullBack(ref cItem.tWaitTime, now, "a video's wait");
            }
        }
    }

    private static bool PullBack(ref DateTime stamp, DateTime now, string what)
    {
        var read = GameClock.Read(stamp, now, GameClock.Found, what);
        if (read == stamp)
        {
            return false;
        }
        stamp = read;
        return true;
    }

    private void UpdateAllSlot()
    {
        if (dicSlot.TryGetValue(MissionType.ERRAND, out var errands))
        {
            UpdateErrandSlot(errands);
        }
        UpdateMissionKind(MissionType.WORK);
        UpdateMissionKind(MissionType.TRAINING);
        UpdateMissionKind(MissionType.PLAN);
    }

    private void UpdateMissionKind(MissionType eType)
    {
        if (dicSlot.TryGetValue(eType, out var slots))
        {
            UpdateDefaultSlot(slots, eType);
        }
    }

    private void UpdateErrandSlot(List<SlotInfo> _SlotList)
    {
        var cTimeChecker = Utility.Instance!.cTimeChecker;
        for (var i = 0; i < _SlotList.Count; i++)
        {
            var cSlot = _SlotList[i];
            if (cSlot.eProgressType != ProgressType.PLAY)
            {
                continue;
            }
            var cErrand = GetErrandRow(cSlot);
            if (cErrand is null)
            {
                continue;
            }
            cTimeChecker.Reset(cSlot.MSTime, cErrand.nTime);
            if (!cTimeChecker.IsPassedTime())
            {
                continue;
            }
            CompleteErrand(cSlot, cErrand);
        }
    }

    private void CompleteErrand(SlotInfo cSlot, Table_Errand cErrand)
    {
        UpdateMiddleComplete(MissionType.ERRAND);

        var cEntry = FindLibraryEntry(cLibraryInfo.ErrandIndexList, cErrand.nId);
        if (cEntry is not null && cEntry.eReceiveState == ReceiveState.NONE)
        {
            cEntry.eReceiveState = ReceiveState.RECEPTIABLE;
            RecordManager.Instance?.Save_Library(LibraryType.ERRAND, cSlot.nMissionIndex, false);
        }

        ReceiveItem(ItemType.COIN, MedalManager.RewardCalculate(MissionType.ERRAND, cErrand.nCoinReward), false);
        cStatsInfo.CheckAchievement(AchievementType.ERRAND, 0);

        cSlot.nMissionIndex = GetNewErrandMission(cSlot.nIndex);
        cSlot.eMissionType = MissionType.ERRAND;
        if (cSlot.bAutoPurchase)
        {
            cSlot.eProgressType = ProgressType.PLAY;
            cSlot.MSTime = GameClock.Now;
        }
        else
        {
            cSlot.eProgressType = ProgressType.READY;
        }
        cSlot.SoldierList.Clear();

        GetErrandSlotManager()?.CreateErrand(cSlot.nIndex, cSlot.nMissionIndex, cSlot.eProgressType);
        SaveSlot(MissionType.ERRAND, cSlot);
    }

    private void UpdateDefaultSlot(List<SlotInfo> _SlotList, MissionType _eType)
    {
        var cTimeChecker = Utility.Instance!.cTimeChecker;
        // One now for every slot of the frame, read once.
        DateTime? now = null;
        for (var i = 0; i < _SlotList.Count; i++)
        {
            var cSlot = _SlotList[i];
            if (cSlot.eProgressType is not (ProgressType.PLAY or ProgressType.TAB))
            {
                continue;
            }
            now ??= GameClock.Now;
            cTimeChecker.Reset(cSlot.MSTime, MISSION_TIME_LIMIT);
            // A time stamp after now (the device clock was moved back) takes nothing off rather than adding work.
            var nTicks = Math.Max(0L, cTimeChecker.GetPassedTicks(now.Value));
            var e = nTicks / TimeSpan.TicksPerMillisecond;
            (cSlot.uTraningValue, cSlot.nWorkLeftMilli) = LowerWork(cSlot.uTraningValue, cSlot.nWorkLeftMilli, e, cSlot.nTotalAttack);
            // The part of a millisecond not yet counted stays before the stamp, so no frame loses time.
            cSlot.MSTime = now.Value.AddTicks(-(nTicks % TimeSpan.TicksPerMillisecond));
            if (cSlot.uTraningValue > 0)
            {
                continue;
            }
            cSlot.eProgressType = ProgressType.RESULT;
            var cRow = FindDefaultSlot(_eType, cSlot);
            if (cRow.Exists())
            {
                cRow!.eType = UIDefaultSlotType.MISSION_COMPLETE;
            }
            SaveSlot(_eType, cSlot);
        }
    }

    /// <summary>
    /// The work left after <paramref name="nElapsedMs"/> milliseconds of a crew of <paramref name="nTotalAttack"/>,
    /// which does a thousandth of its attack each millisecond. The work left is cut to a whole number, never below
    /// 0; what lies beyond the whole number is handed back in thousandths, so the next frame goes on from the exact
    /// work and no frame's progress is rounded away, however large the work or short the frame.
    /// </summary>
    internal static (long uTraningValue, int nWorkLeftMilli) LowerWork(long uTraningValue, int nWorkLeftMilli, long nElapsedMs, int nTotalAttack)
    {
        var x = (Int128)uTraningValue * 1000 + nWorkLeftMilli - (Int128)nElapsedMs * nTotalAttack;
        if (x <= 0)
        {
            return (0, 0);
        }
        var nWhole = x / 1000;
        return nWhole > long.MaxValue ? (long.MaxValue, 0) : ((long)nWhole, (int)(x % 1000));
    }

    private void UpdateTime()
    {
        var fNow = (float)GameTime.Time;
        if (fNow - fTime >= 1.0f)
        {
            fTime = fNow;
            cStatsInfo.nTotalPlayTime++;
        }
    }

    private void UpdatePet()
    {
        var cTimeChecker = Utility.Instance!.cTimeChecker;
        for (var i = 0; i < PetList.Count; i++)
        {
            var cPet = PetList[i];
            if (cPet.bBonus)
            {
                continue;
            }
            cTimeChecker.Reset(cPet.dTime, NC.PET_BONUS_TIME);
            if (cTimeChecker.IsPassedTime())
            {
                cPet.bBonus = true;
                RecordManager.Instance?.Save_Pet(cPet, false);
            }
        }
    }

    private void UpdateMiniGame()
    {
        if (cMiniGameInfo.bActive)
        {
            return;
        }
        var cTimeChecker = Utility.Instance!.cTimeChecker;
        cTimeChecker.Reset(cMiniGameInfo.dTime, NC.PX_MINI_GAME_ACTIVE_TIME);
        if (cTimeChecker.IsPassedTime())
        {
            cMiniGameInfo.bActive = true;
            RecordManager.Instance?.Save_MiniGame(false);
        }
    }

    /// <summary>The pet of screen <paramref name="_eType"/> has just paid its bonus; it comes back half an hour later.</summary>
    public void CompletePet(UIType _eType)
    {
        for (var i = 0; i < PetList.Count; i++)
        {
            var cPet = PetList[i];
            if (cPet.eType != _eType)
            {
                continue;
            }
            cPet.bBonus = false;
            cPet.dTime = GameClock.Now;
            RecordManager.Instance?.Save_Pet(cPet, false);
            return;
        }
    }

    private static LibRewardInfo? FindLibraryEntry(List<LibRewardInfo> list, int nIndex)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nIndex == nIndex)
            {
                return list[i];
            }
        }
        return null;
    }

    private static void SaveSlot(MissionType eType, SlotInfo cSlot) => RecordManager.Instance?.Save_Slot(eType, cSlot);
}
