/*
 * Plays the roulette pop-up frame by frame in a shop world, with queued random numbers deciding
 * where the wheel lands. Open brings the window up; Spin queues the numbers, clicks start and
 * advances time until bStop. Numbers must be queued before the click or the direct draw that uses
 * them. The tests then compare balances, the spin count in PXList[1], the lamps and the start
 * button with what the draw should give.
 */
using Game.Tests.Screens;
using Platform;

namespace Game.Tests.PopUps;

public sealed class RouletteTests : IDisposable
{
    private readonly ShopWorld _world = ShopWorld.Start();

    public void Dispose() => _world.Dispose();

    private PlayerInfo Player => _world.Player;

    /// <summary>
    /// Opens through PopUpManager, so the window is on its stack as in play, and lets 0.3 seconds
    /// pass before handing it over.
    /// </summary>
    private PopUpRoulette Open()
    {
        var roulette = Assert.IsType<PopUpRoulette>(PopUpManager.ExecutePopUp(PopUpType.ROULETTE));
        _world.Run(0.3f);
        return roulette;
    }

    /// <summary>
    /// Plays one whole spin. The draw is a number from 0 to 99 that the wheel maps to a slot, not
    /// the slot itself; the extension lengthens or, when negative, shortens the fast phase.
    /// </summary>
    private void Spin(PopUpRoulette roulette, int draw, float extension = 0f)
    {
        _world.Random.QueueInts(draw).QueueFloats(extension);
        roulette.BTN_Start!.PerformClick();
        // The limit of 2000 frames turns a wheel that never stops into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 2000 && !roulette.bStop; i++)
        {
            _world.Run(ShopWorld.Frame);
        }
        Assert.True(roulette.bStop);
        // One more frame runs after the stop before callers read the message, the count and the
        // button.
        _world.Run(ShopWorld.Frame);
    }

    /// <summary>
    /// Each row pairs a draw with its slot and gains, for example 95 with slot 1 and 30 honour.
    /// Draw 59 lands on slot 0, which pays nothing yet still uses up the spin.
    /// </summary>
    [Theory]
    [InlineData(95, 1, "럭키 룰렛 성공", "30<honor>를 획득하였습니다.", 0, 30, 0)]
    [InlineData(92, 2, "럭키 룰렛 성공", "1<freepass>를 획득하였습니다.", 0, 0, 1)]
    [InlineData(3, 4, "럭키 룰렛 성공", "5<star>를 획득하였습니다.", 5, 0, 0)]
    [InlineData(59, 0, "럭키 룰렛 실패", "재화 획득에 실패하였습니다.", 0, 0, 0)]
    public void A_spin_of_a_first_grade_guild_pays_the_drawn_slot_and_uses_the_days_only_spin(
        int draw, int slot, string title, string text, int stars, int honour, int passes)
    {
        // The rows state gains only, so the balances from before the spin are needed to work out
        // the expected totals.
        var before = (Player.nStar, Player.nHonor, Player.nFreePass);
        var roulette = Open();
        Assert.Equal("1", roulette.TXT_Life!.Text);
        Assert.Equal("꽝", roulette.list_TXT_Roulette[0].Text);

        Spin(roulette, draw);

        Assert.Equal(slot, roulette.nSelectRoulette);
        Assert.True(roulette.list_SPR_Roulette[slot].GameObject.ActiveSelf);
        var message = ShopWorld.Top<PopUpMessage>();
        Assert.Equal((title, text), (message.TXT_Title!.Text, message.TXT_Info!.Text));
        Assert.Equal((before.nStar + stars, before.nHonor + honour, before.nFreePass + passes), (Player.nStar, Player.nHonor, Player.nFreePass));
        Assert.Equal(1, Player.PXList[1].nCount);
        Assert.Equal("0", roulette.TXT_Life.Text);
        Assert.False(roulette.BTN_Start!.IsEnabled);
        Assert.Equal("", roulette.TXT_Start!.Text);
        Assert.Equal(PopUpRoulette.USED_UP_SPRITE, roulette.BTN_Start.GetComponent<SpriteWidget>()!.SpriteName);
    }

    /// <summary>While the wheel turns the start button waits showing the turning picture; a spin left after it brings "시작" back on its own picture, none left the used-up one.</summary>
    [Fact]
    public void The_start_button_shows_the_wheel_turning_while_it_waits_and_its_own_face_after()
    {
        // At grade 2 a spin is left after the first one, so the button has to come back on rather
        // than show the used-up picture.
        Player.nGuildGrade = 2;
        var roulette = Open();
        var face = roulette.BTN_Start!.GetComponent<SpriteWidget>()!;
        // Read before the click, because the turning picture replaces it during the spin.
        var own = face.SpriteName;
        _world.Random.QueueInts(59).QueueFloats(0f);
        roulette.BTN_Start.PerformClick();
        // One second is well inside the fast phase, which lasts three seconds when the extension
        // is 0.
        _world.Run(1f);

        Assert.Equal((false, PopUpRoulette.TURNING_SPRITE, ""), (roulette.BTN_Start.IsEnabled, face.SpriteName, roulette.TXT_Start!.Text));
        for (var i = 0; i < 2000 && !roulette.bStop; i++)
        {
            _world.Run(ShopWorld.Frame);
        }
        _world.Run(ShopWorld.Frame);
        Assert.Equal((true, own, "시작"), (roulette.BTN_Start.IsEnabled, face.SpriteName, roulette.TXT_Start.Text));
    }

    /// <summary>
    /// Feeds each draw from 0 to 99 exactly once into RandomRoulette, so the counts are exact
    /// percentages and add up to 100. No window time passes, since the draw is called directly.
    /// </summary>
    [Fact]
    public void The_draws_follow_the_published_odds()
    {
        var roulette = Open();
        var counts = new int[PopUpRoulette.SLOT_COUNT];
        for (var r = 0; r < 100; r++)
        {
            _world.Random.QueueInts(r);
            roulette.RandomRoulette();
            counts[roulette.nSelectRoulette]++;
        }

        Assert.Equal([30, 5, 5, 8, 15, 7, 15, 15], counts);
    }

    /// <summary>
    /// Here draw names the expected slot, not the queued number: 30 is queued to land on slot 0 and
    /// 15 to land on slot 7.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 7)]
    public void The_fast_phase_lasts_three_seconds_and_its_extension_and_the_slow_phase_makes_three_more_laps(float extension, int draw)
    {
        var roulette = Open();
        var lights = 0;
        var fastEnd = -1f;
        var start = GameTime.Time;
        _world.Random.QueueInts(draw == 0 ? 30 : 15).QueueFloats(extension);
        roulette.BTN_Start!.PerformClick();
        var lit = roulette.list_SPR_Roulette.Select(s => s.GameObject.ActiveSelf).ToArray();
        while (!roulette.bStop)
        {
            _world.Run(ShopWorld.Frame);
            // The -1 means the end has not been seen yet, so only the first frame with bStart off
            // is recorded.
            if (fastEnd < 0f && !roulette.bStart)
            {
                fastEnd = (float)(GameTime.Time - start);
            }
            var now = roulette.list_SPR_Roulette.Select(s => s.GameObject.ActiveSelf).ToArray();
            // Lamps are compared with the previous frame, and a change counts as one step only
            // once the fast phase is over.
            if (fastEnd >= 0f && !now.SequenceEqual(lit))
            {
                lights++;
            }
            lit = now;
        }

        // With an extension of -0.5 the fast phase must end between 2.5 and 2.55 seconds, plus two
        // frames because time is only sampled once a frame.
        Assert.InRange(fastEnd, 3f + extension, 3f + extension + 0.05f + (2 * ShopWorld.Frame));
        // Three laps of the eight slots make 24 changes, inside the accepted band of 18 to 32.
        Assert.InRange(lights, 18, 32);
        Assert.Equal(draw, roulette.nSelectRoulette);
    }

    [Fact]
    public void Closing_the_wheel_during_a_spin_neither_counts_nor_pays_it()
    {
        var before = (Player.nStar, Player.nHonor);
        var roulette = Open();
        // Draw 95 would pay 30 honour if the spin finished, so a payment made despite closing
        // would show in the balance.
        _world.Random.QueueInts(95);
        roulette.BTN_Start!.PerformClick();
        _world.Run(1f);

        roulette.BTN_Exit!.PerformClick();
        // Time keeps running after the window is closed, so a late payout or result message would
        // still be caught.
        _world.Run(8f);

        Assert.False(roulette.Exists());
        Assert.Equal(0, Player.PXList[1].nCount);
        Assert.Equal(before, (Player.nStar, Player.nHonor));
        Assert.Empty(PopUpManager.cStack);
    }

    [Fact]
    public void Every_third_finished_spin_across_runs_asks_for_an_interstitial()
    {
        Player.nGuildGrade = 2;
        // Stands for one spin finished in an earlier run. The two spins below raise the count to 2
        // and then to the third, which shows the ad and sets it back to 0.
        AdsManager.Instance!.nRouletteCnt = 1;
        var roulette = Open();

        Spin(roulette, 40);
        Assert.Equal(2, AdsManager.Instance.nRouletteCnt);
        Assert.Equal(0, _world.Ads.Count("ShowInterstitial"));
        Spin(roulette, 40);

        Assert.Equal(0, AdsManager.Instance.nRouletteCnt);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Engine.Prefs.GetInt(AdsManager.KEY_ROULETTE, -1));
        Assert.Equal(1, _world.Ads.Count("ShowInterstitial"));
        Assert.Equal(2, Player.PXList[1].nCount);
    }
}
