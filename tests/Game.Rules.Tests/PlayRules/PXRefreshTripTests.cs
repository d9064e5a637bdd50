using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The PX refresh moment across trips of the clock, restarts and the settings window, with the screens that make
/// the refresh: whatever its distance, a stored moment neither refreshes a day twice nor stops the refresh for
/// good, and a moment that stands in for a stored one is never written over it but by the refresh itself.
/// </summary>
public sealed class PXRefreshTripTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    private DateTime Today => PlayWorld.Morning.Date;

    [Fact]
    public void A_refresh_made_while_the_clock_stood_ahead_is_not_made_again_after_it_is_set_back()
    {
        Assert.True(RefreshedAt(Today.AddDays(1).AddHours(7)));

        Assert.False(RefreshedAt(Today.AddHours(9)));
        Assert.Equal(Today.AddDays(2).AddHours(6), _world.Player.tTomorrowTime);
        Assert.False(RefreshedAt(Today.AddDays(1).AddHours(8)));

        Assert.True(RefreshedAt(Today.AddDays(2).AddHours(6)));
    }

    // The trip of the issue: a refresh 400 days ahead, the clock set back and the settings window left, and the
    // clock moved to the same day again.
    [Fact]
    public void A_trip_400_days_ahead_and_back_refreshes_no_PX_day_twice()
    {
        Assert.True(RefreshedAt(Today.AddDays(400).AddHours(9)));
        var stored = StoredRefresh();

        Assert.False(RefreshedAt(Today.AddHours(9)));
        LeaveTheSettingsWindow();
        Assert.Equal(stored, StoredRefresh());

        Assert.False(RefreshedAt(Today.AddDays(400).AddHours(10)));
        Assert.True(RefreshedAt(Today.AddDays(401).AddHours(6)));
    }

    // A stored refresh after the one the furthest moment would make cannot come from this game's clock (a backup
    // from a device whose clock ran ahead): whatever its distance, the next day has its refresh, once, and the
    // stored moment stays until that refresh replaces it.
    [Theory]
    [InlineData(2)]
    [InlineData(200)]
    [InlineData(400)]
    [InlineData(2_000_000)]
    public void A_refresh_stored_beyond_the_furthest_moment_is_read_as_made_then_whatever_its_distance(int nDaysAhead)
    {
        _world.Player.tTomorrowTime = Today.AddDays(nDaysAhead).AddHours(6);
        RecordManager.Instance!.Save_Base(SaveCategory.TOMORROWTIME, false, false);
        var stored = StoredRefresh();

        Assert.False(RefreshedAt(Today.AddHours(10)));
        LeaveTheSettingsWindow();
        Assert.Equal(stored, StoredRefresh());

        Assert.True(RefreshedAt(Today.AddDays(1).AddHours(7)));
        Assert.False(RefreshedAt(Today.AddDays(1).AddHours(8)));
        Assert.Equal(Today.AddDays(2).AddHours(6), _world.Player.tTomorrowTime);
    }

    [Fact]
    public void A_refresh_that_cannot_be_read_stands_in_as_made_at_the_furthest_moment_and_only_the_refresh_writes_over_it()
    {
        RecordManager.SaveInfo(RefreshRecord(), "not a date");

        Assert.False(RefreshedAt(Today.AddHours(10)));
        LeaveTheSettingsWindow();
        Assert.Equal("not a date", StoredRefresh());

        Assert.True(RefreshedAt(Today.AddDays(1).AddHours(7)));
        Assert.Equal(PXRefresh.Text(Today.AddDays(2).AddHours(6)), StoredRefresh());
        Assert.False(RefreshedAt(Today.AddDays(1).AddHours(8)));
    }

    /// <summary>
    /// Uses a roulette spin, starts the game again at <paramref name="local"/> and makes the refresh as the PX
    /// screen does; true when the spin came back, by that refresh or one the screens made at the start.
    /// </summary>
    private bool RefreshedAt(DateTime local)
    {
        var roulette = _world.Player.PXList[1];
        roulette.nCount = 1;
        RecordManager.Instance!.Save_PX(roulette, false, false);
        _world.RestartAt(local);
        _world.Tick(2);
        if (PXRefresh.Run())
        {
            PXRefresh.ClearCounts(_world.Player);
        }
        return _world.Player.PXList[1].nCount == 0;
    }

    private static string RefreshRecord() => SC.SAVE_KEY + nameof(SaveType.BASE) + nameof(SaveCategory.TOMORROWTIME);

    private static string? StoredRefresh() => PlayWorld.Stored(RefreshRecord());

    private void LeaveTheSettingsWindow()
    {
        Assert.IsType<PopUpOption>(PopUpManager.ExecutePopUp(PopUpType.OPTION));
        _world.Tick(40);
        InputState.PressBack();
        _world.Tick(40);
        Assert.DoesNotContain(PopUpManager.cStack, p => p.IsAlive && p is PopUpOption);
    }
}
