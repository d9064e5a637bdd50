using System.Numerics;
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A first session played as a person plays it: every press lands where the widget is drawn, through the real
/// scenes from the title to the game, and the game is started again on the same store at the end.
/// </summary>
public sealed class FirstSessionTests : IDisposable
{
    private readonly MemoryPreferences _store = new();
    private GameWorld _world;

    public FirstSessionTests() => _world = GameWorld.Start(prefs: _store);

    public void Dispose() => _world.Dispose();

    private static PlayerInfo Player => PlayerInfo.Instance!;

    private static UIDefaultSlotManager Work => ((UIWork)UIManager.Instance!.GetUI(UIType.WORK)).UISlotManger!;

    private static UIErrandSlotManager Errands => ((UIErrand)UIManager.Instance!.GetUI(UIType.ERRAND)).UISlotManager!;

    [Fact]
    public void A_first_session_runs_errands_buys_slots_opens_work_and_plays_a_mission_that_survives_a_restart()
    {
        EnterTheGame(consent: true);
        Assert.Equal((0L, 1), (Player.uCoin, Player.dicSlot[MissionType.ERRAND].Count));

        // The first errand slot offers one of its three errands; its start button runs it and its end pays.
        var row = Errands.SlotList[0];
        var errand = TableManager.Instance!.cTableErrandList[row.cErrandSlotData.nMissionIndex];
        Tap(row.BTN_MissionStart);
        Assert.Equal(UIErrandSlotType.MISSION_PLAYING, row.eType);
        Pass(errand.nTime);
        Assert.Equal(errand.nCoinReward, Player.uCoin);
        Assert.Equal(UIErrandSlotType.MISSION_READY, row.eType);

        // The second slot costs 100 coins; its button is greyed until the errands have paid that much.
        var buy = Errands.SlotList[1];
        Assert.Equal((UIErrandSlotType.SLOT_PURCHASE, 100), (buy.eType, buy.cErrandSlotData.nSlotPrice));
        Assert.True(buy.BTN_SlotPurchaseOFF!.GameObject.ActiveSelf);
        RunErrandsUntil(100);
        var coins = Player.uCoin;
        Tap(buy.BTN_SlotPurchase);
        Assert.Equal((coins - 100, 2), (Player.uCoin, Player.dicSlot[MissionType.ERRAND].Count));
        Assert.Equal(UIErrandSlotType.MISSION_READY, buy.eType);

        // Ten errands fill the errand milestone; its reward button pays 20 coins for each member.
        RunErrandsUntil(coins: 0, errands: 10);
        var bar = Bar(UIType.ERRAND);
        Assert.Equal("(10/10)", bar.TXT_MC_State!.Text);
        coins = Player.uCoin;
        Tap(bar.BTN_Reward);
        Close<PopUpMiddleComplete>(w => w.BTN_Check);
        Assert.Equal(coins + (20 * Player.SoldierList.Count), Player.uCoin);
        // The next milestone is drawn by weight and counts from nothing.
        Assert.StartsWith("(0/", bar.TXT_MC_State.Text, StringComparison.Ordinal);

        // A third slot at 500 coins opens the work missions, announced by the unlock window.
        RunErrandsUntil(500);
        coins = Player.uCoin;
        Tap(Errands.SlotList[2].BTN_SlotPurchase);
        Assert.Equal(coins - 500, Player.uCoin);
        var unlock = WaitFor<PopUpUnLock>();
        Assert.True(Player.dicUnLock[UnLockType.WORK]);
        Close<PopUpUnLock>(w => w.BTN_Check);

        // The work tab now opens the work list; its first slot waits for a crew.
        Tap(UIManager.Instance!.MainUI!.BTN_Work);
        Assert.Equal(UIType.WORK, UIManager.Instance.eNowUI);
        var work = Work.SlotList[0];
        var slot = Player.dicSlot[MissionType.WORK][0];
        var mission = work.SlotData.TableInfo;
        Assert.Equal(UIDefaultSlotType.MISSION_READY, work.eType);

        // The crew picker lists the members; ticking as many as the mission asks for lets it start.
        Tap(work.BTN_Select_Member);
        var picker = WaitFor<PopUpCharacterSelect>();
        foreach (var card in picker.cCharacterSlotList.Take(mission.nMember))
        {
            Tap(card.TOG_Check);
        }
        Tap(picker.BTN_Start);
        _world.RunUntil(() => !picker.Exists());
        Assert.Equal(ProgressType.TAB, slot.eProgressType);
        Assert.Equal(UIDefaultSlotType.MISSION_TAB, work.eType);

        // Each tap on the supported field takes the crew's attack off the work at once.
        var left = slot.uTraningValue;
        TapTheField();
        TapTheField();
        Assert.InRange(left - slot.uTraningValue, 2L * slot.nTotalAttack, (2L * slot.nTotalAttack) + 2);
        Assert.Equal((2L * slot.nTotalAttack, 2), (slot.uTapValue, Player.cStatsInfo.nTabCount));

        // The rest runs out with time; the finished row asks for a tap on the screen to see the result.
        Pass(1000L * slot.uTraningValue / slot.nTotalAttack);
        _world.Tick(2);
        Assert.Equal((ProgressType.RESULT, UIDefaultSlotType.MISSION_COMPLETE), (slot.eProgressType, work.eType));
        var overlay = Engine.FindObjectOfType<PopUpMissionComplete>()!;
        Assert.NotNull(overlay);
        Assert.Equal(PopUpMissionComplete.INFO, overlay.TXT_Info!.Text);
        var crew = slot.SoldierList.Select(n => Player.SoldierList.Single(m => m.nIndex == n)).ToList();
        var (coinsBefore, expBefore) = (Player.uCoin, crew.Select(m => (m.nLevel, m.nExp)).ToList());
        var milestone = Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber;
        // A crew that has every ability the mission asks for never fails.
        Assert.Equal(100, slot.nSuccessRate);
        Tap(overlay.BTN_Check);

        // The roll of the crew's success rate decides the result, settled before a window shows it.
        _world.RunUntil(() => PopUpManager.Top is PopUpMissionSuccess or PopUpMissionFail { bInputPossible: true }, 20f);
        Assert.False(overlay.Exists());
        Assert.Equal(coinsBefore + mission.nRewardAmount, Player.uCoin);
        Close<PopUpMissionSuccess>(w => w.BTN_Check);
        var exp = WaitFor<PopUpExpGain>();
        Assert.Equal("경험치 + " + mission.nExpReward, exp.TXT_ExpGain!.Text);
        Assert.Equal(coinsBefore + mission.nRewardAmount, Player.uCoin);
        Assert.All(crew, m => Assert.Equal(MissionType.NONE, m.cMissionInfo.eMissionType));
        Assert.NotEqual(expBefore, crew.Select(m => (m.nLevel, m.nExp)).ToList());
        Close<PopUpExpGain>(w => w.BTN_Check);

        // The work milestone counts the mission, and the slot draws its next mission.
        var workBar = Bar(UIType.WORK);
        Assert.Equal(milestone + 1, Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber);
        _world.Tick();
        Assert.Equal(Progress(milestone + 1, MissionType.WORK), workBar.TXT_MC_State!.Text);
        Assert.Equal(ProgressType.READY, slot.eProgressType);
        Assert.Equal(UIDefaultSlotType.MISSION_READY, work.eType);
        Assert.False(PopUpManager.CheckActivePopUp());

        // Back on the errands, the first slot's errand is started and runs out while the game is closed.
        Tap(UIManager.Instance.MainUI.BTN_Errand);
        var away = TableManager.Instance!.cTableErrandList[Errands.SlotList[0].cErrandSlotData.nMissionIndex];
        Tap(Errands.SlotList[0].BTN_MissionStart);
        var before = Snapshot();
        var member = crew[0];
        var (level, experience) = (member.nLevel, member.nExp);
        var closedAt = _world.Clock.GetUtcNow();
        _world.Dispose();

        _world = GameWorld.Start(prefs: _store);
        _world.Clock.SetUtcNow(closedAt.AddMinutes(10));
        EnterTheGame(consent: false);

        Assert.Equal(before with { Coins = before.Coins + away.nCoinReward, Errands = before.Errands + 1 }, Snapshot());
        var again = Player.SoldierList.Single(m => m.nIndex == member.nIndex);
        Assert.Equal((level, experience, MissionType.NONE), (again.nLevel, again.nExp, again.cMissionInfo.eMissionType));
        Assert.True(UIManager.Instance!.MainUI!.BTN_Work!.IsEnabled);
        Assert.Equal(UIErrandSlotType.MISSION_READY, Errands.SlotList[0].eType);
        Tap(UIManager.Instance.MainUI.BTN_Work);
        Assert.Equal(UIDefaultSlotType.MISSION_READY, Work.SlotList[0].eType);
        Assert.Equal(Progress(milestone + 1, MissionType.WORK), Bar(UIType.WORK).TXT_MC_State!.Text);
    }

    private sealed record State(long Coins, int Stars, int Honour, int Members, int ErrandSlots, ulong Errands, uint Works, int WorkMilestone, bool WorkOpen);

    private static State Snapshot() => new(
        Player.uCoin,
        Player.nStar,
        Player.nHonor,
        Player.SoldierList.Count,
        Player.dicSlot[MissionType.ERRAND].Count,
        Player.cStatsInfo.nErrandCount,
        Player.cStatsInfo.nWorkCount,
        Player.dicMiddleComplete[MissionType.WORK].nCompleteNumber,
        Player.dicUnLock[UnLockType.WORK]);

    private static UIMiddleComplete Bar(UIType eType) => UIManager.Instance!.GetUI(eType).GameObject.GetComponentInChildren<UIMiddleComplete>()!;

    /// <summary>The milestone bar's count text: done of the current milestone's target.</summary>
    private static string Progress(int done, MissionType eType)
    {
        var target = TableManager.Instance!.cTableMC[eType].Single(r => r.nId == Player.dicMiddleComplete[eType].nTableIndex).nCompleteNumber;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({done}/{target})");
    }

    /// <summary>Taps the middle of the supported field's tap board.</summary>
    private void TapTheField()
    {
        var board = UIManager.Instance!.GetUI(UIType.WORK).GameObject.GetComponentInChildren<UITabBoard>()!.GameObject.GetComponent<HitBox>()!;
        var (min, max) = board.WorldBox;
        var centre = (min + max) / 2f;
        InputState.Tap(ToScreen(new Vector2(centre.X, centre.Y)));
        _world.Tick(2);
    }

    /// <summary>Starts every ready errand and lets each run out until the coins reach the amount and at least so many errands were done.</summary>
    private void RunErrandsUntil(long coins, int errands = 0)
    {
        var done = Player.cStatsInfo.nErrandCount + (ulong)errands;
        for (var guard = 0; guard < 200 && (Player.uCoin < coins || Player.cStatsInfo.nErrandCount < done); guard++)
        {
            var longest = 0;
            foreach (var row in Errands.SlotList.Where(r => r.eType == UIErrandSlotType.MISSION_READY).ToList())
            {
                longest = Math.Max(longest, TableManager.Instance!.cTableErrandList[row.cErrandSlotData.nMissionIndex].nTime);
                Tap(row.BTN_MissionStart);
            }
            Pass(longest);
        }
        Assert.True(Player.uCoin >= coins, "the errands did not pay enough");
    }

    private T WaitFor<T>() where T : IPopUp
    {
        _world.RunUntil(() => PopUpManager.Top is T { bInputPossible: true });
        return (T)PopUpManager.Top!;
    }

    /// <summary>Waits until the window takes input, taps its button and waits until it has gone.</summary>
    private void Close<T>(Func<T, Button?> button) where T : IPopUp
    {
        var window = WaitFor<T>();
        Tap(button(window));
        _world.RunUntil(() => !window.Exists());
    }

    /// <summary>From the title, through the consent panel when it is asked for and the logo, into the game's errand screen.</summary>
    private void EnterTheGame(bool consent)
    {
        _world.Load(GameScenes.TitleScene);
        if (consent)
        {
            _world.RunUntil(() => Engine.FindObjectOfType<Terms>() is { IsActiveAndEnabled: true });
            var terms = Engine.FindObjectOfType<Terms>()!;
            Tap(terms.tog_PrivacyStatement);
            Tap(terms.tog_TermsOfService);
        }
        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.InGameScene, 30f);
        _world.RunUntil(() => UIManager.Instance?.eNowUI == UIType.ERRAND);
        _world.Tick();
    }

    /// <summary>Lets wall-clock time pass and runs a frame.</summary>
    private void Pass(long milliseconds)
    {
        _world.Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        _world.Tick();
    }

    /// <summary>Taps the middle of the control as drawn, after checking that nothing drawn above it takes the tap instead.</summary>
    private void Tap(Behaviour? control)
    {
        Assert.NotNull(control);
        var area = control.GameObject.GetComponent<Widget>();
        Assert.True(area is { IsActiveAndEnabled: true }, control.GameObject.Name + " is not shown");
        var world = area.WorldBounds.Center;
        Assert.Same(control.GameObject, WidgetRegistry.TargetAt(world)?.GameObject);
        InputState.Tap(ToScreen(world));
        _world.Tick();
    }

    private static Vector2 ToScreen(Vector2 world)
        => ViewCamera.Interface is { } cam
            ? cam.WorldToScreenPoint(new Vector3(world, 0f))
            : new Vector2(world.X + (Display.Width / 2f), world.Y + (Display.Height / 2f));
}
