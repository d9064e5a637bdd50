using Platform;

namespace Game.Tests.Layout;

/// <summary>One screen or window as a player meets it: how to reach it from the game's in-game scene.</summary>
/// <param name="Filled">Opened in a guild that has played a while (every feature open, members, slots bought and running); else in a new guild.</param>
internal sealed record LayoutScene(string Name, bool Filled, Action Open)
{
    /// <summary>What is opened, and left to settle, before <see cref="Open"/>: the window a nested one opens from.</summary>
    public Action? Before { get; init; }

    public override string ToString() => Name;
}

/// <summary>
/// Every screen (errand, work, training, tactic, medal, PX) empty and filled, and every window of the pop-up
/// manager filled, reached through the game's own buttons where a player has one. Runs on the game's thread.
/// </summary>
internal static class LayoutScenes
{
    private static readonly (string Name, UIType Type)[] Screens =
    [
        ("errand", UIType.ERRAND), ("work", UIType.WORK), ("training", UIType.TRAINING),
        ("tactic", UIType.PLAN), ("medal", UIType.MEDAL), ("px", UIType.PX),
    ];

    public static IReadOnlyList<LayoutScene> All { get; } = Make();

    public static LayoutScene Named(string name) => All.Single(s => s.Name == name);

    private static PlayerInfo Player => PlayerInfo.Instance!;

    private static UIMain Hud => UIManager.Instance!.MainUI!;

    private static List<LayoutScene> Make()
    {
        var list = new List<LayoutScene>();
        foreach (var (name, type) in Screens)
        {
            list.Add(new LayoutScene("screen-" + name + "-empty", false, () => Show(type)));
            list.Add(new LayoutScene("screen-" + name + "-filled", true, () => Show(type)));
        }
        // The lab's buff running a moment: its button waits, with the time left on it, a fraction of a second short of the whole.
        list.Add(new LayoutScene("screen-px-lab-running", true, () =>
        {
            var lab = Player.PXList[UIPXMain.PX_LAB];
            lab.bBuff = true;
            lab.tBuffStartTime = Engine.Now.AddMilliseconds(-400);
            Show(UIType.PX);
            PxMain().PXCheck();
        }));
        list.AddRange(
        [
            Window("members", () => Hud.OnClick_MemberManage()),
            // The list scrolled by whole cards to its last five, where the members on a mission wear their badge.
            Window("members-busy", () =>
            {
                var window = Member();
                window.SCROLL_Character!.MoveContents(new System.Numerics.Vector2(0f, (window.cCharacterSlotList.Count - 5) * window.GRID_Character!.CellHeight));
            }, settle: true),
            Window("member-upgrade", () => Member().UpgradeButton(), settle: true),
            Window("member-retire", () => Member().SellButton(), settle: true),
            Window("settings", () => Hud.OnClick_Set()),
            Window("stats", () => Top<PopUpOption>().Stats(), settle: true),
            Window("guide", () => Top<PopUpOption>().Guide(), settle: true),
            Window("book", () => Hud.OnClick_MissionLib()),
            Window("re-founding", () => Hud.OnClick_StageAdd()),
            Window("operations-room", () => PxMain().Click_Operate(), UIType.PX),
            Window("recruit", () => PxMain().Click_AddSolider(), UIType.PX),
            Window("shop", () => PxMain().Click_Shop(), UIType.PX),
            Window("roulette", () => PxMain().Click_Roulette(), UIType.PX),
            Window("roulette-guide", () => Top<PopUpRoulette>().Click_Guide(), UIType.PX, settle: true),
            // Every spin of the day used: the start button waits for tomorrow.
            Window("roulette-used-up", () =>
            {
                Player.PXList[PopUpRoulette.PX_ROULETTE].nCount = Player.nGuildGrade;
                PxMain().Click_Roulette();
            }, UIType.PX),
            // The wheel held mid-turn: the frame clock stops until the next scene (Release).
            Window("roulette-turning", () =>
            {
                Player.PXList[PopUpRoulette.PX_ROULETTE].nCount = 0;
                Top<PopUpRoulette>().Click_Start();
                GameTime.TimeScale = 0f;
            }, UIType.PX, before: () => Before("roulette-guide")!()),
            Window("crew-picker", () => WorkRow(1).OnClick_SelectMember(), UIType.WORK),
            Window("experience", () => Top<PopUpMissionSuccess>().Close(PopUpResultType.CHECK), UIType.WORK, before: TakeWorkReward),
            Window("mission-success", () => Open<PopUpMissionSuccess>(PopUpType.MISSION_SUCCESS).SetInfo(PopUpShowType.BUY_SOLDIER, Player.SoldierList[0].nTableIndex, Player.SoldierList[0].eGrade)),
            Window("mission-success-item", () => Open<PopUpMissionSuccess>(PopUpType.MISSION_SUCCESS).SetData(ItemType.STAR, "+100")),
            Window("mission-fail", () => Open<PopUpMissionFail>(PopUpType.MISSION_FAIL).SetInfo(PopUpShowType.UPGRADE_FAIL, Player.SoldierList[0].nTableIndex)),
            Window("mission-fail-mission", () => Open<PopUpMissionFail>(PopUpType.MISSION_FAIL).SetInfo(PopUpShowType.MISSON_FAIL, Player.SoldierList[0].nTableIndex)),
            Window("mission-success-mission", () => Open<PopUpMissionSuccess>(PopUpType.MISSION_SUCCESS).SetInfo(PopUpShowType.MISSION_SUCCESS, Player.SoldierList[0].nTableIndex, Player.SoldierList[0].eGrade)),
            Window("mission-success-promotion", () => Open<PopUpMissionSuccess>(PopUpType.MISSION_SUCCESS).SetInfo(PopUpShowType.UPGRADE_SUCCESS, Player.SoldierList[0].nTableIndex, SoldierGrade.OFFICER)),
            Window("mission-success-medal", () => Open<PopUpMissionSuccess>(PopUpType.MISSION_SUCCESS).SetInfo(PopUpShowType.BUY_MEDAL, Player.SoldierList[0].nTableIndex, Player.SoldierList[0].eGrade)),
            Window("milestone", () => Open<PopUpMiddleComplete>(PopUpType.MIDDLE_COMPLETE).SetData("UI_icon_coin", MissionType.ERRAND, ItemType.COIN, 1200)),
            Window("unlock", () => Open<PopUpUnLock>(PopUpType.UNLOCK).SetData(UnLockType.TRAINING)),
            Window("message", () => Open<PopUpMessage>(PopUpType.MESSAGE).SetMessage("게임 종료", "확인", "게임을 종료하시겠습니까?")),
            Window("choice", () => Open<PopUpDefault>(PopUpType.DEFAULT).SetMessage(new PopUpSetData { sTitle = "알림", sInfo = "클라우드에 저장하시겠습니까?", sCheck_1 = "저장", sCheck_2 = "불러오기" })),
            Window("rate-warning", () => Open<PopUpDefault>(PopUpType.DEFAULT).SetMessage(new PopUpSetData
            {
                sTitle = SC.UI_SUCCESS_WORKFALL,
                sInfo = "<check> " + SC.SUCCESS_RATE + ": 66%\n\n" + SC.UI_SUCCESS_SHORTFALL_INFO_2,
                sCheck_1 = SC.UI_RECHOICE,
                sCheck_2 = SC.UI_WORK_JUST_START,
            }), UIType.WORK, before: () => WorkRow(1).OnClick_SelectMember()),
            Window("price", () => Open<PopUpButtonValue>(PopUpType.BUTTON_VALUE).SetMessage("진급", "진급", "star_150", "진급하시겠습니까?")),
            Window("wait", () => PopUpManager.ExecutePopUp(PopUpType.WAIT)),
            Window("mission-complete", () => Player.PopUpCreate("UI_icon_coin", MissionType.WORK, ItemType.COIN, 500), UIType.WORK),
            Window("members-new-guild", () => Hud.OnClick_MemberManage(), filled: false),
            // A new guild's room: every item past the first of each place is locked.
            Window("operations-room-new-guild", () => PxMain().Click_Operate(), UIType.PX, filled: false),
            Window("book-new-guild", () => Hud.OnClick_MissionLib(), filled: false),
            Window("re-founding-new-guild", () => Hud.OnClick_StageAdd(), filled: false),
            Window("stats-new-guild", () => Top<PopUpOption>().Stats(), filled: false, before: () => Hud.OnClick_Set()),
            Window("reward-points", () => PopUpManager.ExecutePopUp(PopUpType.QUILLFAIR)),
            Window("reward-points-alert", () => PopUpManager.ExecutePopUp(PopUpType.QUILLFAIR_ALERT)),
            Window("operations-room-buy", BuyInOperationsRoom, UIType.PX, before: OpenOperationsRoom),
            // The developer's figure preview arrows, which the developer switch shows.
            Window("operations-room-developer", () =>
            {
                Top<PopUpOperate>().BTN_Left!.GameObject.SetActive(true);
                Top<PopUpOperate>().BTN_Right!.GameObject.SetActive(true);
            }, UIType.PX, before: OpenOperationsRoom),
        ]);
        // Every tab of a tabbed window, not only the one it opens on.
        foreach (var (tab, toggle) in new (string, Func<PopUpLibrary, Toggle?>)[]
        {
            ("work", b => b.TOG_Work), ("training", b => b.TOG_Trainning), ("tactic", b => b.TOG_Tactic), ("members", b => b.TOG_Soldier),
        })
        {
            list.Add(Window("book-tab-" + tab, () => Choose(toggle(Top<PopUpLibrary>())), before: () => Hud.OnClick_MissionLib()));
        }
        foreach (var (tab, n) in new[] { ("backgrounds", 1), ("staff", 2), ("other", 3) })
        {
            list.Add(Window("operations-room-tab-" + tab, () => Choose(Top<PopUpOperate>().TOG_Operate[n]), UIType.PX, before: OpenOperationsRoom));
        }
        return list;
    }

    /// <summary>The first work mission finished and its reward taken with a sure success: the roll settles it and its success window opens.</summary>
    private static void TakeWorkReward()
    {
        Show(UIType.WORK);
        var row = WorkRow(0);
        row.SlotData.Info.nSuccessRate = 100;
        row.SlotData.Info.eProgressType = ProgressType.RESULT;
        row.eType = UIDefaultSlotType.MISSION_COMPLETE;
        row.OnClick_Reward();
    }

    private static void Choose(Toggle? tab) => tab!.SetValue(true, true);

    private static void OpenOperationsRoom()
    {
        Show(UIType.PX);
        PxMain().Click_Operate();
    }

    /// <summary>Picks the first item of the room that is not owned yet and asks to buy it: the price dialog opens over the room.</summary>
    private static void BuyInOperationsRoom()
    {
        var room = Top<PopUpOperate>();
        var slot = room.cOperateList.First(s => !PopUpOperate.Owned(Player, s.cTable!) && !PopUpOperate.Locked(Player, s.cTable!));
        room.ChoiceEquip(slot.cTable!, false, slot);
        room.Click_Equip();
    }

    /// <summary>A window opened over a screen (the errand screen unless told), after the windows it opens from when <paramref name="settle"/>.</summary>
    private static LayoutScene Window(string name, Action open, UIType over = UIType.ERRAND, bool settle = false, bool filled = true, Action? before = null)
        => new("window-" + name, filled, () =>
        {
            Show(over);
            open();
        })
        {
            Before = before ?? (settle ? Before(name) : null),
        };

    /// <summary>The window a nested one opens from.</summary>
    private static Action? Before(string name) => name switch
    {
        "member-upgrade" or "member-retire" or "members-busy" => () => Hud.OnClick_MemberManage(),
        "stats" or "guide" => () => Hud.OnClick_Set(),
        "roulette-guide" => () =>
        {
            Show(UIType.PX);
            PxMain().Click_Roulette();
        },
        _ => null,
    };

    /// <summary>Lets the frame clock run again after a scene that held it (the roulette mid-turn).</summary>
    public static void Release() => GameTime.TimeScale = 1f;

    private static void Show(UIType type)
    {
        if (UIManager.Instance!.eNowUI != type)
        {
            UIManager.Instance.NextUI(type, UIType.NONE);
        }
    }

    private static T Open<T>(PopUpType type) where T : IPopUp => (T)PopUpManager.ExecutePopUp(type)!;

    private static T Top<T>() where T : IPopUp => (T)PopUpManager.Top!;

    private static PopUpCharacter Member() => Top<PopUpCharacter>();

    private static UIPXMain PxMain() => UIManager.Instance!.GetUI(UIType.PX)!.GameObject.GetComponentInChildren<UIPXMain>(true)!;

    private static UIDefaultSlot WorkRow(int n) => Rows(UIType.WORK).SlotList[n];

    private static UIDefaultSlotManager Rows(UIType type) => UIManager.Instance!.GetUI(type)!.GameObject.GetComponentInChildren<UIDefaultSlotManager>(true)!;

    /// <summary>A guild that has played a while: rich, every feature open, twenty members, slots bought, missions running.</summary>
    public static void Fill()
    {
        var p = Player;
        p.uCoin = 1_000_000_000L;
        p.nStar = 100_000;
        p.nHonor = 100_000;
        p.nFreePass = 50;
        p.nGuildGrade = Math.Max(p.nGuildGrade, 5);
        foreach (var t in Enum.GetValues<UnLockType>())
        {
            p.dicUnLock[t] = true;
        }
        // Every place of the operations room holds its dearest item, so the room shows all its spots.
        foreach (var row in TableManager.Instance!.cTableOperate.Where(r => r.nEquipPos is >= 1 and <= 8).GroupBy(r => r.nEquipPos).Select(g => g.Last()))
        {
            p.dicOperate[row.nId] = true;
            p.dicOperateEquip[row.nEquipPos] = row.nId;
        }
        var characters = TableManager.Instance!.cTableCharacterList;
        p.nMaxSoldier = Math.Max(p.nMaxSoldier, 30);
        for (var i = 0; p.SoldierList.Count < 20; i++)
        {
            p.AddSoldier(characters[i % characters.Count].nId);
        }
        for (var i = 1; i < 4; i++)
        {
            p.PurchaseErrandSlot(i);
        }
        foreach (var s in p.dicSlot[MissionType.ERRAND].Take(2))
        {
            p.ErrandStart(s.nIndex);
        }
        foreach (var t in new[] { MissionType.WORK, MissionType.TRAINING })
        {
            for (var i = 1; i < 3; i++)
            {
                p.PurchaseDefaultSlot(t, i);
            }
        }
        var free = new Queue<SoldierInfo>(p.SoldierList);
        foreach (var (t, ui) in new[] { (MissionType.WORK, UIType.WORK), (MissionType.TRAINING, UIType.TRAINING), (MissionType.PLAN, UIType.PLAN) })
        {
            if (Rows(ui).SlotList.FirstOrDefault() is not { } row)
            {
                continue;
            }
            var request = new MissionStart { nSlotIndex = row.SlotData.Info.nIndex, eMissionType = t, nTotalAttack = 50, nSuccessRate = 100, uTrainingValue = 100_000 };
            for (var i = 0; i < row.SlotData.TableInfo.nMember && free.Count > 0; i++)
            {
                request.SoldierList.Add(free.Dequeue().nIndex);
            }
            p.DefaultSlotStart(request);
        }
    }
}
