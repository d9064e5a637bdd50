/*
 * Checks the work screen's field inside a running game world: the crew and monster it shows, the
 * numbers that rise from attacks and taps, the ring under the pointer and the speech bubble. The
 * constructor opens the work screen, and a mission started on slot 1 then gives the field its
 * crew. Tests step the frames by hand, so they can check what shows at a chosen moment. Taps go in
 * as screen points worked out from world positions, and their effect is read from the field and
 * from the player's counters.
 */
using System.Numerics;
using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Missions;

/// <summary>The work screen's field and tap overlay while a mission is supported.</summary>
public sealed class SupportedFieldTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has its own world,
    /// disposed after it.
    /// </summary>
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public SupportedFieldTests()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private static UIWork Screen => PlayWorld.Screen<UIWork>(UIType.WORK)!;

    private static DefaultField Field => Screen.UIField!;

    private static UIMissionComplete Overlay => Screen.UIMTG!.UIMissionComplete!;

    /// <summary>
    /// Inactive entries of SCList are left out, so a test counts only the numbers that are showing.
    /// </summary>
    private static List<ScoreAction> Numbers() => Field.SCList.Where(n => n.GameObject.ActiveInHierarchy).ToList();

    // The interface is drawn one unit to a pixel around the screen's centre.
    private static Vector2 ScreenOf(Vector3 world) => new(world.X + (Display.Width / 2f), world.Y + (Display.Height / 2f));

    private void TapField(float dx = 0f)
    {
        InputState.Tap(ScreenOf(Field.GameObject.Position + new Vector3(dx, 0f, 0f)));
        // The field sees the overlay's accepted tap in the same frame or the next.
        _world.Tick(2);
    }

    [Fact]
    public void A_crew_of_five_on_four_places_shows_the_first_four_in_crew_order()
    {
        // The crew below names members 1 to 5, so two are added to those the world starts with.
        _world.Player.AddSoldier(1);
        _world.Player.AddSoldier(1);

        _world.StartMission(MissionType.WORK, 1, 1234, 100_000, 5, 4, 3, 2, 1);

        // The fifth member named, 1, finds no place, and the order given is kept rather than
        // sorted.
        Assert.Equal([5, 4, 3, 2], Field.CharacterIndexList);
        Assert.Equal(4, Field.CharacterList.Count);
        Assert.True(Field.cMonster.Exists());
        Assert.False(Field.UI_Message!.GameObject.ActiveSelf);
    }

    /// <summary>With the HUD's ad button beside the monster, a number that would pass over it starts as far left as clears it.</summary>
    [Theory]
    [InlineData(false, 1234)]
    [InlineData(true, 1234)]
    [InlineData(true, 1_234_567)]
    public void Every_second_the_crew_attack_shows_as_a_plain_outlined_number_right_of_the_monster_rising_inside_the_field(bool bAdButton, int nAttack)
    {
        var ad = UIManager.Instance!.MainUI!.BTN_Ad!.GetComponent<Widget>()!;
        ad.GameObject.SetActive(bAdButton);
        _world.StartMission(MissionType.WORK, 1, nAttack, 100_000, 1);

        // The number comes on the frame that ends the first second.
        _world.Tick(30);

        var number = Assert.Single(Numbers());
        Assert.Equal((nAttack.ToString(System.Globalization.CultureInfo.InvariantCulture), 50, DefaultField.NumberOutline), (number.ScoreText!.Text, number.ScoreText.FontSize, number.ScoreText.EffectColour));
        // 300 above the field's lower edge, 230 below its middle, and the monster's place, 80 below the middle,
        // in ground units of 100, would be -230 + 300 - 0.8 = 69.2: so high its rise would end under the milestone
        // bar over the field's top, whose lower edge lies 105 above the field's middle. It starts lower, by as much.
        Assert.Equal(105f, Field.fNumberCeiling, 0.001f);
        // The printed bounds are measured, not the anchor, because the width grows with the
        // digits: 1234 and 1234567 must both stay clear of the button.
        var printed = Layout.LayoutCheck.Printed(number.ScoreText);
        if (bAdButton)
        {
            // Clear of the button by the gap and at most the fifth of its width the page's font may print wider.
            Assert.InRange(ad.WorldBounds.X - printed.Right, 6f - 0.01f, 6f + (0.2f * printed.Width) + 0.01f);
        }
        else
        {
            Assert.Equal(225f, number.GameObject.LocalPosition.X);
        }
        // The rise ends with the number's middle at 105 - 30 = 75. Half of its size of 50 puts its
        // top at 100, which is 5 under the bar's lower edge at 105.
        Assert.Equal(105f - ScoreAction.RISE_HEIGHT - 30f, number.GameObject.LocalPosition.Y, 0.001f);
        var bar = PlayWorld.Screen<UIWork>(UIType.WORK)!.UIMTG!.UIMiddleComplete!.GameObject.Find("UI_MC_BG")!.GetComponent<Widget>()!.WorldBounds;
        Assert.True(number.GameObject.Position.Y + ScoreAction.RISE_HEIGHT + 25f < bar.Y);
    }

    [Fact]
    public void A_tap_on_the_board_takes_the_lab_buffed_worth_off_at_once_while_the_second_number_stays_plain()
    {
        _world.StartMission(MissionType.WORK, 1, 100, 100_000, 1);
        _world.Player.PXList[0].bBuff = true;
        // The buff runs for a limited time from this moment, so the flag alone would not be enough
        // to keep it running at the tap.
        _world.Player.PXList[0].tBuffStartTime = Engine.Now;
        var nGrade = Utility.Instance!.UpgradePower(_world.Player.nGuildGrade);
        _world.Tick(2);
        var nBefore = _world.Slot(MissionType.WORK, 1).uTraningValue;

        TapField();

        // The tap takes 100 times the grade's power. The upper bound leaves room for 2 more, as
        // the crew's own work goes on in the frames around the tap.
        Assert.InRange(nBefore - _world.Slot(MissionType.WORK, 1).uTraningValue, 100 * nGrade, (100 * nGrade) + 2);
        Assert.Equal(1, _world.Player.cStatsInfo.nTabCount);
        Assert.Contains(Numbers(), n => n.ScoreText!.Text == (100 * nGrade).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Thirty frames make a second here, so sixty are sure to take in an attack by the crew,
        // whose number stays 100 without the buff's factor.
        _world.Tick(60);
        Assert.Contains(Numbers(), n => n.ScoreText!.Text == "100");

        // The count must come back from the store, so a tap counted in memory alone would fail
        // here.
        _world.Restart();
        Assert.Equal(1, _world.Player.cStatsInfo.nTabCount);
    }

    [Fact]
    public void Holding_the_pointer_down_counts_one_tap_and_its_ring_grows_where_the_pointer_is()
    {
        _world.StartMission(MissionType.WORK, 1, 100, 100_000, 1);
        _world.Tick();

        // The pointer stays down over five frames. A count made per frame, and not per press,
        // would give more than 1.
        InputState.Press(ScreenOf(Field.GameObject.Position));
        _world.Tick(5);
        InputState.Release();
        _world.Tick();

        Assert.Equal(1, _world.Player.cStatsInfo.nTabCount);
        var ring = Assert.Single(ObjectPool.Instance!.dicSpawnObject.Keys.Select(o => o.GetComponent<TabEffect>()).OfType<TabEffect>());
        Assert.Equal(new Vector2(0f, Field.GameObject.Position.Y), new Vector2(ring.GameObject.LocalPosition.X, ring.GameObject.LocalPosition.Y));
        Assert.True(ring.GameObject.LocalScale.X > 1f);
    }

    [Fact]
    public void A_completed_slot_leaves_its_crew_idle_and_its_monster_dead_and_a_refilled_slot_empties_the_field()
    {
        // Work of 1000 at an attack of 1000 takes one second, so the two seconds below complete
        // it.
        _world.StartMission(MissionType.WORK, 1, 1000, 1000, 1);
        _world.Advance(2);
        _world.Tick(2);

        Assert.True(Field.cMonster!.bDead);
        Assert.All(Field.CharacterList, c => Assert.Equal(c.dicAnimState[CharAniState.IDLE], c.Anim!.CurrentStateName));
        // Seventy frames are more than two seconds, time enough for a crew still attacking to show
        // new numbers.
        _world.Tick(70);
        Assert.Empty(Numbers());
        TapField();
        Assert.Equal(0, _world.Player.cStatsInfo.nTabCount);

        _world.Player.CreateDefaultSlot(MissionType.WORK, _world.Slot(MissionType.WORK, 1));
        _world.Tick();

        Assert.Empty(Field.CharacterList);
        // The message shows only that no mission fills the field; with a crew in place, the first
        // test finds it hidden.
        Assert.True(Field.UI_Message!.GameObject.ActiveSelf);
        Assert.False(Field.bShow);
    }

    [Fact]
    public void A_summon_without_a_slot_keeps_the_background_and_makes_no_monster()
    {
        _world.StartMission(MissionType.WORK, 1, 1000, 100_000, 1);
        var sBackground = ((SpriteWidget)Field.UI_BG!).SpriteName;
        Assert.Equal("bg_1", sBackground);
        // The earlier mission's field is cleared first, so a monster found after the summon would
        // be one that the summon made.
        Field.DestroyField();

        Field.SummonCharacter(MissionType.WORK, null);

        Assert.Equal(sBackground, ((SpriteWidget)Field.UI_BG).SpriteName);
        Assert.False(Field.cMonster.Exists() && Field.cMonster!.GameObject.ActiveInHierarchy);
        // Member 1 is listed although no slot was passed in.
        Assert.Equal([1], Field.CharacterIndexList);
    }

    [Theory]
    [InlineData("돌격!", "0", false)]
    [InlineData("지원 바람", "버텨라", true)]
    public void A_speech_line_shows_one_centred_line_or_two_lines_24_apart_in_a_bubble_60_wider_than_them(string s1, string s2, bool bTwo)
    {
        var ment = Field.CharMent!;
        ment.GameObject.SetActive(true);

        ment.SetData(Vector3.Zero, new Table_Ment { sScript1 = s1, sScript2 = s2 });

        Assert.Equal(bTwo, ment.TXT_Script2!.GameObject.ActiveSelf);
        Assert.Equal(bTwo ? 12f : 0f, ment.TXT_Script1!.GameObject.LocalPosition.Y);
        // A hidden second line must not widen the bubble, so its width counts as 0.
        var fWidest = Math.Max(ment.TXT_Script1.PrintedWidth, bTwo ? ment.TXT_Script2.PrintedWidth : 0f);
        // The fraction is cut off before the margin is added: a widest line of 100.7 gives 160.
        Assert.Equal((int)fWidest + 60, ment.UI_BG!.Width);
        if (bTwo)
        {
            Assert.Equal(-12f, ment.TXT_Script2.GameObject.LocalPosition.Y);
        }
    }
}
