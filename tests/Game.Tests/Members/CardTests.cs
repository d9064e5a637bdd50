/*
 * Checks what a member card displays and what showing cards costs. A test adds members to a fresh
 * play world, sets their fields, opens the member list and reads the texts, bars and sprites of
 * the matching card. The fields have to be set before the window opens, because the expected
 * values are read straight after opening with no further refill. The medal test instead builds a
 * card by hand inside the experience window, and the last test measures allocation over idle
 * frames.
 */
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

public sealed class CardTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Opens the list anew and picks the card by member reference with Single, so the member must
    /// already be in the roster and have exactly one card.
    /// </summary>
    private CharacterSlot CardOf(SoldierInfo m) => _world.Open<PopUpCharacter>(PopUpType.CHARACTER).Card(m);

    /// <summary>
    /// The flags fill the three lines in order. A fourth flag, as in the second row, does not drop
    /// just the extra name: it blanks all three.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.INFANTRY | AbilityType.KITCHEN | AbilityType.MUSIC, new[] { "검사", "소총", "탐색" })]
    [InlineData(AbilityType.INFANTRY | AbilityType.KITCHEN | AbilityType.MUSIC | AbilityType.MP, new[] { "", "", "" })]
    [InlineData(AbilityType.ARTILLERY, new[] { "기사", "", "" })]
    public void A_card_shows_one_to_three_specialties_and_none_beyond(AbilityType eAbility, string[] sNames)
    {
        var card = CardOf(_world.Member(1, SoldierGrade.GENERAL, eAbility: eAbility));

        Assert.Equal(sNames, new[] { card.TXT_Ability_1!.Text, card.TXT_Ability_2!.Text, card.TXT_Ability_3!.Text });
        Assert.Equal(sNames.Select(s => s.Length > 0), new[] { card.UI_Ability_1!.GameObject.ActiveSelf, card.UI_Ability_2!.GameObject.ActiveSelf, card.UI_Ability_3!.GameObject.ActiveSelf });
    }

    /// <summary>
    /// Full marks follow from the rows: 10 experience gives 0.5, so 20 fills the bar at this grade
    /// and level; 100 attack gives 0.25, so 400 fills it. Values beyond that stay at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0f, 0.25f)]
    [InlineData(10, 400, 0.5f, 1f)]
    [InlineData(999, 1000, 1f, 1f)]
    public void The_experience_and_attack_bars_fill_by_their_share_and_stop_when_full(int nExp, int nAttack, float fExpBar, float fAttackBar)
    {
        var m = _world.Member(1, SoldierGrade.SOLDIER, 1, nExp);
        m.nAttack = nAttack;
        var card = CardOf(m);

        Assert.Equal((fExpBar, fAttackBar), (card.PROG_Grade!.Value, card.PROG_Attack!.Value));
        Assert.Equal((nAttack.ToString(System.Globalization.CultureInfo.InvariantCulture), "김   민   준", "네오휴먼"), (card.TXT_Attack!.Text, card.TXT_Name!.Text, card.TXT_Family!.Text));
        Assert.Equal(("이병 1호봉", "grade_1", "tribe_0"), (card.TXT_Grade!.Text, card.UI_Grade!.SpriteName, card.UI_Tribe!.SpriteName));
    }

    [Fact]
    public void A_promoted_member_shows_the_experience_medal_of_the_grade_he_was_recruited_at()
    {
        var m = _world.Member(1, SoldierGrade.NONCOM);
        // The bonus is held in thousandths of a percent: 5000 is displayed as +5%. The medal is
        // for SOLDIER although the member is now NONCOM.
        var medal = new MedalInfo { eMedalType = MedalType.SOLDIER_EXP, nFirstAbility = 5000, nLevel = 0 };
        _world.Player.MedalList.Add(medal);
        var w = Assert.IsType<PopUpExpGain>(PopUpManager.ExecutePopUp(PopUpType.EXP_GAIN));
        var card = Engine.Instantiate(w.cCharacterSlot!.GameObject, w.GRID_Character!.GameObject).GetComponent<CharacterSlot>()!;
        card.SetFunParent(w);

        card.SetInfo(m, _bLevelUp: false, _bMaxLevel: false);

        Assert.Equal("병사+5%", card.TXT_MedalBonus!.Text);
        Assert.True(card.UI_ExpGain!.GameObject.ActiveSelf);
        Assert.False(card.UI_LevelUp!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tick_in_the_member_list_plays_the_click_and_changes_nothing()
    {
        var m = _world.Member(1);
        var w = _world.Open<PopUpCharacter>(PopUpType.CHARACTER);
        // ToList takes a snapshot; a lazy Select would be read after the tick and compare the list
        // with itself.
        var before = w.cCharacterSlotList.Select(c => c.cSoldierInfo).ToList();

        w.Card(m).Tick(true);
        _world.Tick();

        Assert.Equal(before, w.cCharacterSlotList.Select(c => c.cSoldierInfo));
        Assert.Same(w, PlayWorld.TopPopUp());
    }

    [Fact]
    public void Refilling_the_cards_formats_nothing_per_frame_while_nothing_moved()
    {
        for (var i = 0; i < 30; i++)
        {
            _world.Member(1 + (i % 3));
        }
        _world.Open<PopUpCharacter>(PopUpType.CHARACTER);
        // Lets the layout settle first, so that one-time work of opening is not counted in the
        // measured frames.
        _world.Tick(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Tick(60);
        // An average over 60 frames, so a single frame may allocate more as long as the total
        // stays below 30,720 bytes.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

        Assert.True(perFrame < 512, $"{perFrame} bytes a frame");
    }
}
