/*
 * Drives the crew picker from its member order through ticking cards to the start button. Picker
 * builds a mission row by hand, opens the window on work or training slot 1 and waits out the
 * animation; tests then tick cards, press start and answer warnings. Starting can pass two gates
 * in order, first a long duration and then a low success rate, and a crew without attack is
 * refused. The outcome is read from the slot's progress and crew and from the member's own
 * mission, which have to agree.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

public sealed class CrewPickerTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Short form for work missions with the reward left at 100. Two integers land here and three
    /// land in the next overload, so a third integer is read as the coins and not as a specialty.
    /// </summary>
    private PopUpCharacterSelect Picker(int nMember, int nWork, params AbilityType[] eNeeds) => Picker(nMember, nWork, 100, eNeeds);

    private PopUpCharacterSelect Picker(int nMember, int nWork, int nCoins, params AbilityType[] eNeeds) => Picker(nMember, nWork, nCoins, eNeeds, MissionType.WORK);

    /// <summary>
    /// Takes the needs as a plain array, because a params list could not be followed by the mission
    /// type.
    /// </summary>
    private PopUpCharacterSelect Picker(int nMember, int nWork, AbilityType[] eNeeds, MissionType eType) => Picker(nMember, nWork, 100, eNeeds, eType);

    private PopUpCharacterSelect Picker(int nMember, int nWork, int nCoins, AbilityType[] eNeeds, MissionType eType)
    {
        var slot = _world.Slot(eType, 1);
        // The row takes its id from the slot, so the two agree on the mission, while crew size,
        // work and reward are the test's own and do not depend on the game's tables.
        var mission = new Table_Main { nId = slot.nMissionIndex, nMember = nMember, nWorkAmount = nWork, nRewardType = 1, nRewardAmount = nCoins, nExpReward = 10 };
        mission.nAbility.AddRange(eNeeds.Select(a => (int)a));
        var field = TableManager.Instance!.GetField(slot.nFieldID)!;
        var w = Assert.IsType<PopUpCharacterSelect>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER_SELECT));
        w.SetData(eType, mission, slot, field);
        // Runs the opening animation, so that callers get a window ready for ticks and presses.
        _world.Tick(MemberWorld.AnimationFrames);
        return w;
    }

    [Fact]
    public void Idle_members_with_the_asked_specialty_come_first_then_other_idle_members_strongest_first_then_busy_ones()
    {
        // Empties the starting roster, so that the expected list can name all of its members.
        _world.Player.SoldierList.Clear();
        var busy = _world.Member(1, SoldierGrade.GENERAL, eAbility: AbilityType.KITCHEN);
        MemberWorld.Busy(busy);
        var weakCook = _world.Member(2, SoldierGrade.SOLDIER, 3, eAbility: AbilityType.KITCHEN);
        var strong = _world.Member(3, SoldierGrade.OFFICER, eAbility: AbilityType.INFANTRY);
        var strongCook = _world.Member(4, SoldierGrade.SOLDIER, 3, 5, AbilityType.KITCHEN | AbilityType.MEDIC);
        var mid = _world.Member(5, SoldierGrade.NONCOM, 9, eAbility: AbilityType.DRIVER);

        // Both cooks outrank the stronger officer because they bring an asked specialty; the one
        // with both specialties leads. The busy general comes last although he is a cook of the
        // highest grade used here.
        var w = Picker(1, 100, AbilityType.KITCHEN, AbilityType.MEDIC);

        Assert.Equal([strongCook, weakCook, strong, mid, busy], w.cSoldierInfoList);
        // The cards have to follow the sorted list, since other tests reach a member through his
        // card's position.
        Assert.Equal(w.cSoldierInfoList, w.cCharacterSlotList.Select(c => c.cSoldierInfo));
    }

    /// <summary>
    /// The crew brings INFANTRY and ARTILLERY. The second row shows that one infantryman does not
    /// meet two INFANTRY needs; the last row meets both needs, so null means no warning and a
    /// direct start.
    /// </summary>
    [Theory]
    [InlineData(new[] { AbilityType.INFANTRY, AbilityType.KITCHEN, AbilityType.MEDIC }, "ui_ability_1 ui_ability_3 ui_ability_9", MissionType.WORK)]
    [InlineData(new[] { AbilityType.INFANTRY, AbilityType.INFANTRY }, "ui_ability_1 ui_ability_1", MissionType.WORK)]
    [InlineData(new[] { AbilityType.INFANTRY, AbilityType.KITCHEN }, "ui_ability_1 ui_ability_3", MissionType.TRAINING)]
    [InlineData(new[] { AbilityType.INFANTRY, AbilityType.ARTILLERY }, "ui_ability_1 ui_ability_2", null)]
    public void The_required_specialties_show_their_icons_and_a_short_pick_brings_the_rate_warning_in_its_own_words(AbilityType[] eNeeds, string sIcons, MissionType? eWarned)
    {
        _world.Player.SoldierList.Clear();
        var a = _world.Member(1, eAbility: AbilityType.INFANTRY);
        var b = _world.Member(2, eAbility: AbilityType.ARTILLERY);
        // High attack keeps the duration far below ten minutes, so the duration warning cannot
        // come up ahead of the rate warning.
        a.nAttack = b.nAttack = 1000;
        var w = Picker(2, 100, eNeeds, eWarned ?? MissionType.WORK);
        w.Card(a).Tick(true);
        w.Card(b).Tick(true);

        // Takes just as many toggles as there are needs, so the check does not cover the toggles
        // left over.
        var icons = w.TG_AbilityList.Take(eNeeds.Length).Select(t => t.GameObject.Find("Background")!.GetComponent<SpriteWidget>()!.SpriteName);
        Assert.Equal(sIcons, string.Join(' ', icons));
        _world.Press(w.BTN_Start);

        // Binds eType for the code below when a warning is expected; otherwise the press alone
        // must have started the slot.
        if (eWarned is not { } eType)
        {
            Assert.Equal(ProgressType.TAB, _world.Slot(MissionType.WORK, 1).eProgressType);
            return;
        }
        // The icons carry the specialties' words; the warning says no more than its own text.
        var rate = Assert.IsType<PopUpDefault>(PlayWorld.TopPopUp());
        var sLast = eType == MissionType.WORK ? "주특기를 모두 맞춰주십시오" : "주특기, 계급을 모두 맞춰주십시오";
        // The rate is taken from the picker's own label, so the dialog has to agree with the
        // window without a fixed percentage here.
        Assert.Equal("<check> 성공률: " + w.TXT_SuccessRate!.Text + "\n\n실패하면 보상을 획득할 수 없습니다.\n" + sLast, rate.TXT_Info!.Text);
    }

    [Fact]
    public void A_pick_beyond_the_crew_size_or_of_a_busy_member_does_not_stay()
    {
        _world.Player.SoldierList.Clear();
        var a = _world.Member(1);
        var b = _world.Member(2);
        var c = _world.Member(3);
        MemberWorld.Busy(c);
        var w = Picker(1, 100);

        w.Card(a).Tick(true);
        // The crew size is 1 and already reached, so this tick has to be undone by the window. The
        // next one fails for another reason: that member is on a mission.
        w.Card(b).Tick(true);
        w.Card(c).Tick(true);

        Assert.Equal([a], w.cSelectCharacterList.Select(s => s.cSoldierInfo));
        Assert.False(w.Card(b).TOG_Check!.Value);
        Assert.False(w.Card(c).TOG_Check!.Value);
        Assert.True(w.BTN_Start!.IsEnabled);
        Assert.Equal("", w.TXT_WorkStartDesc!.Text);

        // Dropping the only pick leaves the crew one short, which disables the button again and
        // brings back the text with the missing number.
        w.Card(a).Tick(false);
        Assert.False(w.BTN_Start.IsEnabled);
        Assert.Equal("(1명 더 필요)", w.TXT_WorkStartDesc.Text);
        Assert.All(w.dicCharSelectAni.Values, v => Assert.Null(v));
    }

    /// <summary>
    /// Duration is work divided by attack, in seconds: 12,000 / 20 is exactly 600 and warns, while
    /// 12,000 / 21 is about 571 and starts at once. The limit itself belongs to the warning side.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void A_work_mission_warns_once_its_duration_reaches_ten_minutes(int nAttack, bool bWarns)
    {
        _world.Player.SoldierList.Clear();
        var a = _world.Member(1);
        a.nAttack = nAttack;
        var w = Picker(1, 12_000);
        w.Card(a).Tick(true);

        _world.Press(w.BTN_Start);

        if (bWarns)
        {
            var dialog = Assert.IsType<PopUpDefault>(PlayWorld.TopPopUp());
            Assert.Equal("훈련량 미달", dialog.TXT_Title!.Text);
            Assert.Equal("<time> 시간: " + w.TXT_MissionTime!.Text + "\n\n전투력이 낮아 시간이 오래 걸립니다.\n높은 계급 병력으로 교체하거나\n임무를 지원해주십시오!", dialog.TXT_Info!.Text);
        }
        else
        {
            Assert.Equal(ProgressType.TAB, _world.Slot(MissionType.WORK, 1).eProgressType);
        }
    }

    [Fact]
    public void Both_warnings_confirmed_start_the_slot_with_the_crew_saved_on_their_mission()
    {
        var a = _world.Member(1, eAbility: AbilityType.INFANTRY);
        // 12,000 / 10 gives 1,200 seconds, and INFANTRY does not meet the MEDIC need, so both
        // warnings are due.
        a.nAttack = 10;
        var w = Picker(1, 12_000, AbilityType.MEDIC);
        w.Card(a).Tick(true);

        _world.Press(w.BTN_Start);
        // The second button means go on. It does not start the mission yet, but leads to the rate
        // warning.
        _world.SecondChoice();
        var rate = Assert.IsType<PopUpDefault>(PlayWorld.TopPopUp());
        Assert.Equal("성공률 미달", rate.TXT_Title!.Text);
        Assert.Equal("<check> 성공률: 50%\n\n실패하면 보상을 획득할 수 없습니다.\n주특기를 모두 맞춰주십시오", rate.TXT_Info!.Text);
        _world.SecondChoice();

        var slot = _world.Slot(MissionType.WORK, 1);
        Assert.Equal((ProgressType.TAB, 50, 12_000L, 10), (slot.eProgressType, slot.nSuccessRate, slot.uTraningValue, slot.nTotalAttack));
        Assert.Equal([a.nIndex], slot.SoldierList);
        Assert.Equal(MissionType.WORK, a.cMissionInfo.eMissionType);
        Assert.False(w.Exists());
        _world.Restart();
        // After the restart the member is looked up by nIndex in the current roster, so the check
        // reads the saved state and not the old object.
        Assert.Equal(MissionType.WORK, _world.Player.SoldierList.Single(m => m.nIndex == a.nIndex).cMissionInfo.eMissionType);
    }

    [Fact]
    public void Choosing_again_on_a_warning_starts_nothing_and_keeps_the_picks()
    {
        _world.Player.SoldierList.Clear();
        var a = _world.Member(1);
        var w = Picker(1, 100, AbilityType.MEDIC);
        w.Card(a).Tick(true);

        _world.Press(w.BTN_Start);
        // Confirm presses the dialog's first button, which here means choosing again, whereas
        // SecondChoice would go on with the start.
        _world.Confirm();

        Assert.Equal(ProgressType.READY, _world.Slot(MissionType.WORK, 1).eProgressType);
        Assert.Single(w.cSelectCharacterList);
        Assert.Same(w, PlayWorld.TopPopUp());
    }

    [Fact]
    public void A_slot_started_meanwhile_leaves_the_picked_crew_idle()
    {
        var a = _world.Member(1);
        var w = Picker(1, 100);
        w.Card(a).Tick(true);
        // Starts the slot behind the open picker. The later press must neither replace the crew
        // already there nor mark the picked member as busy; it only closes the window.
        _world.StartMission(MissionType.WORK, 1, 10, 100, 1);

        _world.Press(w.BTN_Start);

        Assert.Equal(MissionType.NONE, a.cMissionInfo.eMissionType);
        Assert.Equal([1], _world.Slot(MissionType.WORK, 1).SoldierList);
        Assert.False(w.Exists());
    }

    [Fact]
    public void A_work_amount_beyond_32_bits_starts_in_full_and_shows_its_whole_duration_and_the_rows_reward()
    {
        _world.Player.SoldierList.Clear();
        var a = _world.Member(1);
        a.nAttack = 1_000_000;
        // Set before the picker opens. The factor of 50 turns 100,000,000 work into 5,000,000,000,
        // above the 4,294,967,296 values of 32 bits, and raises the reward in the same way.
        TableManager.Instance!.GetField(_world.Slot(MissionType.WORK, 1).nFieldID)!.nMultiAmount = 50;
        var w = Picker(1, 100_000_000, 100_000_000);
        w.Card(a).Tick(true);
        // 5,000 seconds.
        Assert.Equal("01:23:20", w.TXT_MissionTime!.Text);
        // The reward shown is the one the row shows and the mission pays, held at the top of its range: 2,147,483,647.
        Assert.Equal("2.15B", w.TXT_MissionReward!.Text);

        _world.Press(w.BTN_Start);
        // 5,000 seconds is over the ten-minute limit, so the duration warning has to be passed
        // before the slot starts.
        _world.SecondChoice();

        var slot = _world.Slot(MissionType.WORK, 1);
        Assert.Equal((ProgressType.TAB, 5_000_000_000L), (slot.eProgressType, slot.uTraningValue));
    }

    [Fact]
    public void A_crew_without_attack_is_not_sent_and_the_player_is_told_why()
    {
        _world.Player.SoldierList.Clear();
        var a = _world.Member(1);
        // With zero attack the work would never shrink, so the start is refused with a message.
        // The slot and the member stay untouched and the picker stays open for another choice.
        a.nAttack = 0;
        var w = Picker(1, 100);
        w.Card(a).Tick(true);

        _world.Press(w.BTN_Start);

        var message = Assert.IsType<PopUpMessage>(PlayWorld.TopPopUp());
        Assert.Equal(("임무 시작 실패", "공격력이 없는 병력으로는\n임무를 끝낼 수 없습니다."), (message.TXT_Title!.Text, message.TXT_Info!.Text));
        Assert.Equal((ProgressType.READY, MissionType.NONE), (_world.Slot(MissionType.WORK, 1).eProgressType, a.cMissionInfo.eMissionType));
        Assert.True(w.Exists());
    }
}
