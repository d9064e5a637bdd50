/*
 * Shows the collection book and pays out its rewards. StartDirection wires the buttons and tabs, a
 * tab's toggle leads through ToggleButton to SetLibrary, which builds that tab's rows on the first
 * visit, and ReSet rewrites the figures from the player's LibraryInfo. Rewards go through
 * TakeEntry, called by ReceiveOne for a single row and by the IERewardButton coroutine for a whole
 * run. While that run lasts, bReword locks out closing, tab changes, single rewards and the timed
 * refresh. Private lookup methods map each LibraryType to its widgets, lists and flags.
 */
using System.Collections;
using System.Globalization;

namespace Game;

/// <summary>
/// The collection book: five tabs of entries (errands, work, training, tactic missions and members) with the
/// completion figures of the book and of each list. A receivable entry pays a random 1 to 10 stars, taken entry
/// by entry or all at once (one entry a frame, the stars in one gain at the end).
/// </summary>
public class PopUpLibrary : IPopUp
{
    /// <summary>
    /// The widgets may be null, and the code checks for that at each use, so a template that leaves
    /// one out loses that part of the display only.
    /// </summary>
    public Button? BTN_Exit;
    public Button? BTN_Reward;
    public Label? TXT_Reward;
    public Label? TXT_Complete;
    public Label? TXT_Percent;
    public Label? TXT_Total;
    public Label? TXT_Info;
    public ProgressBar? PROG_Collection_Value;

    public Toggle? TOG_Errand;
    public Toggle? TOG_Work;
    public Toggle? TOG_Trainning;
    public Toggle? TOG_Tactic;
    public Toggle? TOG_Soldier;
    public Label? TXT_Errand;
    public Label? TXT_Work;
    public Label? TXT_Trainning;
    public Label? TXT_Tactic;
    public Label? TXT_Soldier;
    public ScrollView? SCROLL_Errand;
    public ScrollView? SCROLL_Work;
    public ScrollView? SCROLL_Trainning;
    public ScrollView? SCROLL_Tactic;
    public ScrollView? SCROLL_Soldier;
    public Grid? GRID_Errand;
    public Grid? GRID_Work;
    public Grid? GRID_Trainning;
    public Grid? GRID_Tactic;
    public Grid? GRID_Soldier;
    public Label? TXT_Errand_Value;
    public Label? TXT_Work_Value;
    public Label? TXT_Trainning_Value;
    public Label? TXT_Tactic_Value;
    public Label? TXT_Soldier_Value;
    public GameObject? UI_New_Errand;
    public GameObject? UI_New_Work;
    public GameObject? UI_New_Trainning;
    public GameObject? UI_New_Tactic;
    public GameObject? UI_New_Soldier;

    public GameObject? cMissionSlot;
    public GameObject? cCollectSlot;

    /// <summary>
    /// Rows are added in table order as SetLibrary builds a tab, and a table row without a book
    /// entry is skipped. A position here can thus differ from the entry's nArrayIndex, which RowAt
    /// allows for.
    /// </summary>
    public List<MissionSlot> cErrandSlotList = [];
    public List<MissionSlot> cWorkSlotList = [];
    public List<MissionSlot> cTrainningSlotList = [];
    public List<MissionSlot> cTacticSlotList = [];
    public List<CollectSlot> cSoldierSlotList = [];

    /// <summary>
    /// The tab last passed to SetLibrary. It picks the info line's list in ReSet and the tab that
    /// is redrawn after reward-all.
    /// </summary>
    public LibraryType eLType = LibraryType.ERRAND;
    /// <summary>
    /// Each flag tells that its tab's rows have been built. Clearing one would make the next visit
    /// add a second set of rows.
    /// </summary>
    public bool bErrand;
    public bool bWork;
    public bool bTrainning;
    public bool bTactic;
    public bool bSoldier;
    /// <summary>
    /// True from the press on reward-all until its coroutine has finished. It must go back to
    /// false, or the window could no longer be closed.
    /// </summary>
    public bool bReword;
    /// <summary>
    /// nCount is the number of entries paid in the current run and nMaxCount the number waiting
    /// when last counted; together they form the "(3/12)" on the reward button.
    /// </summary>
    public int nCount;
    public int nMaxCount;
    public float fTime;

    /// <summary>
    /// The entries waiting when reward-all starts, one list for each tab. They are filled in
    /// RewardButton, walked by the coroutine and emptied at its end.
    /// </summary>
    public List<LibRewardInfo> ErrandIndexList = [];
    public List<LibRewardInfo> WorkIndexList = [];
    public List<LibRewardInfo> TrainningIndexList = [];
    public List<LibRewardInfo> TacticIndexList = [];
    public List<LibRewardInfo> SoldierIndexList = [];

    /// <summary>The tabs in the order reward-all walks them.</summary>
    private static readonly LibraryType[] Tabs = [LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN, LibraryType.SOLDIER];

    /// <summary>
    /// Null while there is no player. Readers then return early or fall back to zero or false.
    /// </summary>
    private static LibraryInfo? Book => PlayerInfo.Instance?.cLibraryInfo;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetDelegate(BTN_Reward, RewardButton);
        ShowRewardButton();
        // Has to be set before the label is written, as WriteRewardLabel only reads the stored
        // counts.
        nMaxCount = Book?.PossibleRewardEA() ?? 0;
        WriteRewardLabel();
        foreach (var eType in Tabs)
        {
            if (TabToggle(eType) is { } toggle)
            {
                // The toggle itself is passed along as the argument, so one handler can serve all
                // the tabs.
                toggle.Changed.Add(this, nameof(ToggleButton), toggle);
                toggle.SetValue(eType == LibraryType.ERRAND, false);
            }
        }
        // The shown captions do not follow the enum names: WORK reads 훈련 (training), TRAINING
        // reads 작전 (operation) and PLAN reads 전투 (battle). InfoTitle uses the same words, so
        // change both together.
        SetText(TXT_Complete, "도감 완성도");
        SetText(TXT_Errand, "업무");
        SetText(TXT_Work, "훈련");
        SetText(TXT_Trainning, "작전");
        SetText(TXT_Tactic, "전투");
        SetText(TXT_Soldier, "길드원");
        ReSet();
    }

    public override void Direction()
    {
        foreach (var eType in Tabs)
        {
            if (TabScroll(eType)?.Panel is { } panel)
            {
                // Each list has a panel of its own, which is placed one above the window's nDepth
                // so that the rows draw over the window.
                panel.Depth = nDepth + 1;
            }
        }
    }

    public void ExitButton()
    {
        if (bReword)
        {
            return;
        }
        ClickClose(PopUpResultType.EXIT);
    }

    public void ToggleButton(Toggle toggle)
    {
        // Handles a toggle going off as well as on: off only hides its list, on shows the list and
        // loads it. The click sounds for the one going on, so a change of tab is heard once.
        if (bReword || toggle is null)
        {
            return;
        }
        if (toggle.Value)
        {
            SoundManager.Instance?.CreateSound(SC.CLICK);
        }
        // The tab is recognised by its object's name, so these strings must match the template. An
        // unknown name gives null and the press then changes no list.
        LibraryType? found = toggle.GameObject.Name switch
        {
            "(Toggle)Errand" => LibraryType.ERRAND,
            "(Toggle)Work" => LibraryType.WORK,
            "(Toggle)Trainning" => LibraryType.TRAINING,
            "(Toggle)Tactic" => LibraryType.PLAN,
            "(Toggle)Soldier" => LibraryType.SOLDIER,
            _ => null,
        };
        if (found is not { } eType)
        {
            return;
        }
        TabScroll(eType)?.GameObject.SetActive(toggle.Value);
        if (toggle.Value)
        {
            SetLibrary(eType);
        }
    }

    /// <summary>Shows a tab and builds its rows the first time.</summary>
    public void SetLibrary(LibraryType eType)
    {
        // Set before ReSet, which reads eLType to write the info line of the new tab.
        eLType = eType;
        ReSet();
        // Without a book or tables the tab stays marked as not built, so a later visit tries
        // again.
        if (Built(eType) || Book is not { } book || TableManager.Instance is not { } tables)
        {
            return;
        }
        SetBuilt(eType);
        var grid = TabGrid(eType);
        var parent = grid?.GameObject;
        if (eType == LibraryType.SOLDIER)
        {
            foreach (var row in tables.cTableCharacterList)
            {
                // MakeRow has already stored the entry in the slot, which is why cLibRewardInfo
                // can be taken as non-null in the next step.
                if (MakeRow<CollectSlot>(cCollectSlot, parent, book.Find(eType, row.nId)) is { } slot)
                {
                    // Member rows get the character's id, while mission rows below get the name
                    // from their table.
                    slot.SetInfo(this, slot.cLibRewardInfo!, row.nId);
                    cSoldierSlotList.Add(slot);
                }
            }
        }
        else
        {
            foreach (var (nId, sName) in Rows(tables, eType))
            {
                if (MakeRow<MissionSlot>(cMissionSlot, parent, book.Find(eType, nId)) is { } slot)
                {
                    slot.SetInfo(this, slot.cLibRewardInfo!, sName);
                    MissionRows(eType)!.Add(slot);
                }
            }
        }
        // Laid out once after the last row is in, as the new rows have no positions of their own
        // before that.
        grid?.Reposition();
    }

    /// <summary>Refreshes the completion figures, the tabs' new marks and the info line.</summary>
    public void ReSet()
    {
        if (Book is not { } book)
        {
            return;
        }
        // Complete returns text: 1 gives the earned count, 2 the total and 0 the percentage. The
        // first two must be plain whole numbers, or int.Parse throws.
        var earned = int.Parse(book.Complete(1), CultureInfo.InvariantCulture);
        var total = int.Parse(book.Complete(2), CultureInfo.InvariantCulture);
        SetText(TXT_Percent, book.Complete(0) + "%");
        SetText(TXT_Total, "(" + book.Complete(1) + "/" + book.Complete(2) + ")");
        foreach (var eType in Tabs)
        {
            SetText(TabCount(eType), book.CompleteCount(eType));
            TabMark(eType)?.SetActive(book.RewardCheck(eType));
        }
        if (PROG_Collection_Value is not null)
        {
            // The cast comes before the division, so 30 of 120 gives 0.25 and not an integer 0. An
            // empty book shows 0 instead of dividing by zero.
            PROG_Collection_Value.Value = total == 0 ? 0f : (float)earned / total;
        }
        SetText(TXT_Info, InfoTitle(eLType) + book.CompleteCount(eLType));
    }

    /// <summary>One step of reward-all's display: the counter, and the entry's row when its tab is built.</summary>
    public void RewardLibrary(LibraryType eType, int nArrayIndex)
    {
        // Only the counter and one row change here. The completion figures wait for the call of
        // the other overload at the end of the run.
        WriteRewardLabel();
        if (!Built(eType))
        {
            return;
        }
        if (eType == LibraryType.SOLDIER)
        {
            RowAt(cSoldierSlotList, nArrayIndex, s => s.cLibRewardInfo)?.SetInfo();
        }
        else if (MissionRows(eType) is { } rows)
        {
            RowAt(rows, nArrayIndex, s => s.cLibRewardInfo)?.SetInfo();
        }
    }

    /// <summary>Redraws every row of a tab, lays out its grid and refreshes the figures.</summary>
    public void RewardLibrary(LibraryType eType)
    {
        if (eType == LibraryType.SOLDIER)
        {
            cSoldierSlotList.ForEach(s => s.SetInfo());
        }
        else
        {
            MissionRows(eType)?.ForEach(s => s.SetInfo());
        }
        // The grid is laid out after the rows have redrawn, so it works with their new state.
        TabGrid(eType)?.Reposition();
        ReSet();
    }

    /// <summary>Takes one entry's reward from its row: the entry's taken mark and its stars are stored as one step.</summary>
    public bool ReceiveOne(LibRewardInfo? entry)
    {
        // Only a waiting entry pays, and only once; reward-all owns the book while it runs.
        if (bReword || entry is null || entry.eReceiveState != ReceiveState.RECEPTIABLE)
        {
            return false;
        }
        SoundManager.Instance?.CreateSound(SC.CLICK);
        // The upper bound is exclusive, so the amount runs from 1 to 10.
        var amount = Engine.Random.Range(1, 11);
        if (!TakeEntry(entry, amount))
        {
            // A failed save leaves the entry waiting, so the figures are refreshed and no message
            // appears.
            ReSet();
            return false;
        }
        // The stars are already stored at this point; if no message window opens, only the notice
        // is lost.
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage("도감 보상 획득", "확인", amount.ToString(CultureInfo.InvariantCulture) + StarTag + "를 획득하였습니다.");
        }
        ReSet();
        return true;
    }

    /// <summary>Starts reward-all unless it runs.</summary>
    public void RewardButton()
    {
        if (bReword || Book is not { } book)
        {
            return;
        }
        // The locks are set before anything is collected, so a second press returns at the check
        // above and cannot refill the lists in mid-run.
        bNotClose = true;
        bReword = true;
        nCount = 0;
        if (BTN_Reward is not null)
        {
            BTN_Reward.IsEnabled = false;
        }
        EnableTabs(false);
        foreach (var eType in Tabs)
        {
            // CopyList hands out the stored list itself, so clearing it removes what an earlier
            // run left. Working from these lists also keeps the coroutine from enumerating the
            // book's own lists across frames, where a change to them would make the loop throw.
            var copy = CopyList(eType);
            copy.Clear();
            foreach (var entry in book.GetList(eType)!)
            {
                if (entry.eReceiveState == ReceiveState.RECEPTIABLE)
                {
                    copy.Add(entry);
                }
            }
        }
        // Stays fixed during the run, as OnUpdate does not recount while bReword is set.
        nMaxCount = book.PossibleRewardEA();
        WriteRewardLabel();
        StartStep(IERewardButton());
    }

    // One entry a frame, each one's mark and stars stored together, so a run cut short owes nothing.
    private IEnumerator IERewardButton()
    {
        // The sum is only for the closing message. The stars themselves are granted entry by entry
        // in TakeEntry, not in one gain at the end.
        var total = 0;
        var first = true;
        foreach (var eType in Tabs)
        {
            foreach (var entry in CopyList(eType))
            {
                // Waits before each entry except the first, so three entries are handled over
                // three frames and the first without delay.
                if (!first)
                {
                    yield return null;
                }
                first = false;
                // Frames pass between the snapshot and this point, so the state is checked again
                // to avoid paying an entry twice.
                if (entry.eReceiveState != ReceiveState.RECEPTIABLE)
                {
                    continue;
                }
                var amount = Engine.Random.Range(1, 11);
                if (!TakeEntry(entry, amount))
                {
                    // A failed entry is left waiting and uncounted. With one failure among three
                    // the counter stops at 2/3, and the run goes on to the next entry.
                    continue;
                }
                total += amount;
                nCount++;
                RewardLibrary(eType, entry.nArrayIndex);
            }
        }
        // Gives the last row and the final count a frame on screen before the button goes away.
        yield return null;

        nCount = 0;
        if (BTN_Reward is not null)
        {
            BTN_Reward.IsEnabled = true;
            // Hidden without checking for leftovers. If a failed entry still waits, the refresh in
            // OnUpdate shows the button again after at most about a second.
            BTN_Reward.GameObject.SetActive(false);
        }
        EnableTabs(true);
        // Redraws the open tab in full and brings the completion figures up to date. Rows of other
        // built tabs were already redrawn one by one during the run.
        RewardLibrary(eLType);
        bReword = false;
        foreach (var eType in Tabs)
        {
            // Emptied only here, after the loops over these lists have ended, since clearing a
            // list while it is enumerated would throw.
            CopyList(eType).Clear();
        }
        bNotClose = false;
        if (PopUpManager.ExecutePopUp(PopUpType.MESSAGE) is PopUpMessage message)
        {
            message.SetMessage("보상 모두 받기", "확인", "보상 모두 받기 완료\n" + total.ToString(CultureInfo.InvariantCulture) + StarTag + "를 획득하였습니다.");
        }
        yield return null;
    }

    protected override void OnUpdate()
    {
        // Keeps the counts of a running reward-all from being overwritten and its button from
        // being shown or hidden midway.
        if (bReword)
        {
            return;
        }
        fTime += GameTime.DeltaTime;
        if (fTime < 1f)
        {
            return;
        }
        // Starts again from zero and drops the excess, so steps of 0.4 seconds refresh every 1.2
        // seconds. That is close enough for a display that only polls for new rewards.
        fTime = 0f;
        ShowRewardButton();
        nMaxCount = Book?.PossibleRewardEA() ?? 0;
        WriteRewardLabel();
    }

    // The entry's taken mark and its stars in one saved unit; false, with the entry still waiting, when it failed.
    private static bool TakeEntry(LibRewardInfo entry, int nStars)
        => RecordManager.RunUnit("book reward", () =>
        {
            // The entry is marked first, because Save_Library receives only its list and position
            // and not the new state.
            entry.Receive();
            RecordManager.Instance?.Save_Library(entry.eLibraryType, entry.nArrayIndex, false);
            PlayerInfo.Instance?.PlusItem(ItemType.STAR, nStars, false);
        });

    private static string StarTag => Utility.Instance?.GetEmoticonName(ItemType.STAR) ?? "<star>";

    private void ShowRewardButton()
    {
        var any = false;
        foreach (var eType in Tabs)
        {
            // One tab with a waiting reward is enough to show the button. Without a book each tab
            // counts as false and the button hides.
            any |= Book?.RewardCheck(eType) ?? false;
        }
        BTN_Reward?.GameObject.SetActive(any);
    }

    private void WriteRewardLabel()
        => SetText(TXT_Reward, "보상 모두 받기\n(" + nCount.ToString(CultureInfo.InvariantCulture) + "/" + nMaxCount.ToString(CultureInfo.InvariantCulture) + ")");

    private void EnableTabs(bool on)
    {
        foreach (var eType in Tabs)
        {
            if (TabToggle(eType) is { } toggle)
            {
                toggle.IsEnabled = on;
            }
        }
    }

    private static T? MakeRow<T>(GameObject? template, GameObject? parent, LibRewardInfo? entry) where T : Behaviour
    {
        // A missing template or parent gives no row and no log, while a missing book entry is
        // logged, because it means that the table and the book disagree.
        if (template is null || parent is null)
        {
            return null;
        }
        if (entry is null)
        {
            HDL.Log("PopUpLibrary", "no book entry for a table row", typeof(T).Name);
            return null;
        }
        var go = Engine.Instantiate(template, parent, scale: System.Numerics.Vector3.One);
        go.SetActive(true);
        var slot = go.GetComponent<T>();
        // The two slot types are set separately by their own class. Another row type would need a
        // case here, or its slot would come back without an entry.
        switch (slot)
        {
            case MissionSlot m:
                m.cLibRewardInfo = entry;
                break;
            case CollectSlot c:
                c.cLibRewardInfo = entry;
                break;
        }
        return slot;
    }

    private static IEnumerable<(int, string)> Rows(TableManager tables, LibraryType eType)
    {
        // Errands are read from their own list, while the other lists can be handled together as
        // Table_Main rows. The default also catches PLAN; SOLDIER does not get here, as SetLibrary
        // handles it first.
        switch (eType)
        {
            case LibraryType.ERRAND:
                foreach (var row in tables.cTableErrandList)
                {
                    yield return (row.nId, row.sName);
                }
                break;
            default:
                IEnumerable<Table_Main> list = eType switch
                {
                    LibraryType.WORK => tables.cTableWorkList,
                    LibraryType.TRAINING => tables.cTableTrainningList,
                    _ => tables.cTableTacticList,
                };
                foreach (var row in list)
                {
                    yield return (row.nId, row.sName);
                }
                break;
        }
    }

    /// <summary>The row at the entry's position, or, should the lists differ, the row that holds the entry.</summary>
    private static T? RowAt<T>(List<T> rows, int nArrayIndex, Func<T, LibRewardInfo?> entryOf) where T : class
    {
        // The quick look at the position counts only if the row there holds the right entry. If
        // entry 2 got no row, entry 5 may sit at position 4, and the search below finds it by its
        // nArrayIndex. Null means the entry has no row, and the callers then skip the redraw.
        if (nArrayIndex >= 0 && nArrayIndex < rows.Count && entryOf(rows[nArrayIndex])?.nArrayIndex == nArrayIndex)
        {
            return rows[nArrayIndex];
        }
        return rows.Find(r => entryOf(r)?.nArrayIndex == nArrayIndex);
    }

    /// <summary>
    /// The trailing space separates the title from the count that ReSet appends.
    /// </summary>
    private static string InfoTitle(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => "업무도감 ",
        LibraryType.WORK => "훈련도감 ",
        LibraryType.TRAINING => "작전도감 ",
        LibraryType.PLAN => "전투도감 ",
        LibraryType.SOLDIER => "길드원도감 ",
        _ => "",
    };

    /// <summary>
    /// Here and in most lookups below, the last arm stands for SOLDIER and also takes any value not
    /// listed. A new LibraryType would silently share the member tab's flags and widgets until it
    /// has an arm in each of them, and it needs a place in Tabs as well.
    /// </summary>
    private bool Built(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => bErrand,
        LibraryType.WORK => bWork,
        LibraryType.TRAINING => bTrainning,
        LibraryType.PLAN => bTactic,
        _ => bSoldier,
    };

    private void SetBuilt(LibraryType eType)
    {
        switch (eType)
        {
            case LibraryType.ERRAND: bErrand = true; break;
            case LibraryType.WORK: bWork = true; break;
            case LibraryType.TRAINING: bTrainning = true; break;
            case LibraryType.PLAN: bTactic = true; break;
            default: bSoldier = true; break;
        }
    }

    /// <summary>
    /// Null for SOLDIER, whose rows are CollectSlot objects in cSoldierSlotList. Callers therefore
    /// branch on SOLDIER before they use this.
    /// </summary>
    private List<MissionSlot>? MissionRows(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => cErrandSlotList,
        LibraryType.WORK => cWorkSlotList,
        LibraryType.TRAINING => cTrainningSlotList,
        LibraryType.PLAN => cTacticSlotList,
        _ => null,
    };

    /// <summary>
    /// Returns the field's list, not a new one, so whatever a caller adds or clears stays for the
    /// next reader.
    /// </summary>
    private List<LibRewardInfo> CopyList(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => ErrandIndexList,
        LibraryType.WORK => WorkIndexList,
        LibraryType.TRAINING => TrainningIndexList,
        LibraryType.PLAN => TacticIndexList,
        _ => SoldierIndexList,
    };

    private Toggle? TabToggle(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => TOG_Errand,
        LibraryType.WORK => TOG_Work,
        LibraryType.TRAINING => TOG_Trainning,
        LibraryType.PLAN => TOG_Tactic,
        _ => TOG_Soldier,
    };

    private ScrollView? TabScroll(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => SCROLL_Errand,
        LibraryType.WORK => SCROLL_Work,
        LibraryType.TRAINING => SCROLL_Trainning,
        LibraryType.PLAN => SCROLL_Tactic,
        _ => SCROLL_Soldier,
    };

    private Grid? TabGrid(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => GRID_Errand,
        LibraryType.WORK => GRID_Work,
        LibraryType.TRAINING => GRID_Trainning,
        LibraryType.PLAN => GRID_Tactic,
        _ => GRID_Soldier,
    };

    private Label? TabCount(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => TXT_Errand_Value,
        LibraryType.WORK => TXT_Work_Value,
        LibraryType.TRAINING => TXT_Trainning_Value,
        LibraryType.PLAN => TXT_Tactic_Value,
        _ => TXT_Soldier_Value,
    };

    private GameObject? TabMark(LibraryType eType) => eType switch
    {
        LibraryType.ERRAND => UI_New_Errand,
        LibraryType.WORK => UI_New_Work,
        LibraryType.TRAINING => UI_New_Trainning,
        LibraryType.PLAN => UI_New_Tactic,
        _ => UI_New_Soldier,
    };
}
