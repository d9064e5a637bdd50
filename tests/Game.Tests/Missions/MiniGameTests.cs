/*
 * Plays the tap mini game on the PX screen and checks its pay, its time limits, its return and
 * what leaving the screen does. BonusWorld looks the game and player up through static instances,
 * so after a second world starts the same properties read that one. The half-hour return is tested
 * by moving the clock, the limits between taps by RunFor.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Missions;

public sealed class MiniGameTests : IDisposable
{
    /// <summary>
    /// The button must not stand at this place before any of the twenty taps.
    /// </summary>
    private static readonly Vector2 PlaceSix = new(NC.PX_MINI_GAME_6_POS_X, NC.PX_MINI_GAME_6_POS_Y);

    private readonly BonusWorld _world = BonusWorld.Start();

    public void Dispose() => _world.Dispose();

    private static Vector2 Place(MiniGame game) => new(game.GameObject.LocalPosition.X, game.GameObject.LocalPosition.Y);

    [Fact]
    public void Twenty_quick_taps_pay_twenty_times_end_the_game_and_it_comes_back_half_an_hour_later()
    {
        var coins = BonusWorld.Player.uCoin;
        var nPay = MedalManager.RewardCalculate(MissionType.ERRAND, NC.PX_MINI_GAME_REWARD);
        Assert.True(BonusWorld.ButtonShown);

        for (var i = 0; i < 20; i++)
        {
            var before = Place(BonusWorld.Game);
            Assert.NotEqual(PlaceSix, before);
            BonusWorld.Tap();
            _world.World.Tick();
            // The last tap ends the game, so only the first nineteen have to move the button.
            if (i < 19)
            {
                Assert.NotEqual(before, Place(BonusWorld.Game));
            }
        }

        Assert.Equal(coins + (20 * nPay), BonusWorld.Player.uCoin);
        Assert.False(BonusWorld.ButtonShown);
        Assert.False(BonusWorld.Player.cMiniGameInfo.bActive);
        // A tap on the finished game's hidden button must pay nothing.
        BonusWorld.Tap();
        Assert.Equal(coins + (20 * nPay), BonusWorld.Player.uCoin);

        // 1799 + 1 seconds make the half hour, so the game is still away one second before its
        // time.
        _world.Advance(1799);
        _world.World.Tick();
        Assert.False(BonusWorld.ButtonShown);
        _world.Advance(1);
        _world.World.Tick(2);
        Assert.True(BonusWorld.ButtonShown);
        Assert.Equal(0, BonusWorld.Game.nGameCount);
    }

    [Fact]
    public void Each_tap_shows_its_coins_as_a_floating_number()
    {
        var nPay = MedalManager.RewardCalculate(MissionType.ERRAND, NC.PX_MINI_GAME_REWARD);

        BonusWorld.Tap();

        var number = Assert.Single(BonusWorld.Game.SCList);
        Assert.Equal("+" + nPay + "코인", number.ScoreText!.Text);
        Assert.Equal(BonusWorld.Game.TrmParent, number.GameObject.Parent);
    }

    [Fact]
    public void Before_the_first_tap_the_button_waits_without_a_limit()
    {
        _world.World.RunFor(120f);

        Assert.True(BonusWorld.ButtonShown);
        Assert.True(BonusWorld.Player.cMiniGameInfo.bActive);
    }

    [Theory]
    [InlineData(1, 9.5f)]
    [InlineData(19, 0.5f)]
    public void After_k_taps_the_next_tap_must_come_within_ten_less_half_k_seconds(int taps, float limit)
    {
        for (var i = 0; i < taps; i++)
        {
            BonusWorld.Tap();
        }

        // Looks 0.1 seconds either side of the limit: after 19 taps, 10 - 19 * 0.5 = 0.5, so the
        // button is there at 0.4 and gone at 0.6. The taps come without ticks between them, so
        // they use up none of it.
        _world.World.RunFor(limit - 0.1f);
        Assert.True(BonusWorld.ButtonShown);
        _world.World.RunFor(0.2f);

        Assert.False(BonusWorld.ButtonShown);
        Assert.False(BonusWorld.Player.cMiniGameInfo.bActive);
        Assert.DoesNotContain(BonusWorld.Game.SCList, n => n.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void Leaving_the_screen_ends_a_game_under_way_but_keeps_one_not_begun(int taps, bool stillAvailable)
    {
        for (var i = 0; i < taps; i++)
        {
            BonusWorld.Tap();
        }

        BonusWorld.ShowScreen(UIType.ERRAND);
        _world.World.Tick();

        Assert.Equal(stillAvailable, BonusWorld.Player.cMiniGameInfo.bActive);
        // A new world on the same preferences shows that the outcome was stored. From here the
        // static lookups read the new world.
        using var next = BonusWorld.Start(_world.World.Prefs);
        Assert.Equal(stillAvailable, BonusWorld.Player.cMiniGameInfo.bActive);
        Assert.Equal(stillAvailable, BonusWorld.ButtonShown);
    }
}
