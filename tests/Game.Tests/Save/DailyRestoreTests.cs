using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The daily things across a restore, started again on the same SQLite store: the reward-points login and the day's
/// point counts, and the PX day (the roulette's spins, the free-star videos and the daily items are its counts). A
/// restore neither does a day again nor stops the next one.
/// </summary>
public sealed class DailyRestoreTests : IDisposable
{
    private static readonly DateTime Today = new(2026, 12, 18);

    private readonly CloudStores _stores = new();
    private readonly ScriptedWebTransport _web = new();

    public void Dispose() => _stores.Dispose();

    private SqlitePreferences Store(string name) => _stores.Store(name);

    /// <summary>Starts the game on the store at <paramref name="local"/> and lets the start-up sign-in and its daily login run.</summary>
    private CloudWorld StartAt(SqlitePreferences store, DateTime local)
    {
        var w = CloudWorld.Start(store, _stores.Folder, local, s => s.Set("QF:LoginHost", "login.example").Set("QF:CompanySerial", "11").Set("QF:GameSerial", "22"), _web);
        w.Social.StartStep(w.Social.Init());
        w.Tick(3);
        return w;
    }

    private int Logins => _web.Requests.Count(static r => r.Url.EndsWith("/DailyLogin", StringComparison.Ordinal));

    /// <summary>Makes the PX refresh as the PX screens do, when the start has not made it; true when it was made.</summary>
    private static bool Refresh()
    {
        if (!PXRefresh.Run())
        {
            return false;
        }
        PXRefresh.ClearCounts(PlayerInfo.Instance!);
        return true;
    }

    private static PXInfo Roulette => PlayerInfo.Instance!.PXList[1];

    private static void Spin(int nUsed)
    {
        Roulette.nCount = nUsed;
        RecordManager.Instance!.Save_PX(Roulette, false, false);
    }

    [Fact]
    public void A_restore_on_the_day_of_its_backup_sends_no_second_daily_login_and_keeps_the_days_point_counts()
    {
        var store = Store("a");
        var a = StartAt(store, Today.AddHours(9));
        Assert.Equal(1, Logins);
        Assert.Equal("저장하기 완료", a.BackUp().Title);
        store.SetString(QFData.DataKey, "{\"TodayQF\":3,\"BuyQF\":2}");
        store.SetInt(QFData.DayYearKey, 2026);
        store.SetInt(QFData.DayMonthKey, 12);
        store.SetInt(QFData.DayDayKey, 18);

        Assert.Equal("불러오기 완료", a.Restore().Title);
        StartAt(store, Today.AddHours(10));

        Assert.Equal(1, Logins);
        Assert.Equal((3, 2), (QFData.GetI().nTodayQF, QFData.GetI().nBuyQF));

        StartAt(store, Today.AddDays(1).AddHours(9));
        Assert.Equal(2, Logins);
        Assert.Equal((0, 0), (QFData.GetI().nTodayQF, QFData.GetI().nBuyQF));
    }

    // The link alert hidden for today: a restore erases that day with the rest of the store, so the alert is
    // offered again, while the day's login stays done.
    [Fact]
    public void A_restore_takes_the_day_the_link_alert_was_hidden_and_the_alert_is_offered_again()
    {
        var store = Store("a");
        var a = StartAt(store, Today.AddHours(9));
        Assert.Equal("저장하기 완료", a.BackUp().Title);
        store.SetInt(QFData.InterlockYearKey, 2026);
        store.SetInt(QFData.InterlockMonthKey, 12);
        store.SetInt(QFData.InterlockDayKey, 18);
        Assert.False(QFData.GetI().InterlockTodayCheck());

        Assert.Equal("불러오기 완료", a.Restore().Title);
        StartAt(store, Today.AddHours(10));

        Assert.DoesNotContain(store.Keys, k => k is QFData.InterlockYearKey or QFData.InterlockMonthKey or QFData.InterlockDayKey);
        Assert.True(QFData.GetI().InterlockTodayCheck());
        Assert.Equal(1, Logins);
    }

    // Where the backup's PX day stands against the device's: a day the device refreshed since, the same day, and a
    // day ahead (a device whose clock ran a day ahead). Whichever, the day after the restore is not refreshed again,
    // no spin of it comes back, and the next day has its refresh, once.
    [Theory]
    [InlineData("a day before the device's", -1, 0, 1, 1)]
    [InlineData("the device's day", 0, 0, 1, 1)]
    [InlineData("a day after the device's", 1, 2, 3, 3)]
    public void A_restore_refreshes_no_PX_day_twice_and_gives_back_no_spin_of_it(string backupDay, int nDays, int nBackupSpins, int nDeviceSpins, int nAfter)
    {
        Assert.NotEmpty(backupDay);
        var a = StartAt(Store("a"), Today.AddDays(nDays).AddHours(9));
        Refresh();
        Spin(nBackupSpins);
        Assert.Equal("저장하기 완료", a.BackUp().Title);

        var store = Store("b");
        var b = StartAt(store, Today.AddHours(9));
        Refresh();
        Spin(nDeviceSpins);
        Assert.Equal("불러오기 완료", b.Restore().Title);

        StartAt(store, Today.AddHours(10));
        Assert.False(Refresh());
        Assert.Equal(nAfter, Roulette.nCount);

        StartAt(store, Today.AddDays(1).AddHours(7));
        Refresh();
        Assert.Equal(0, Roulette.nCount);
        Spin(1);
        StartAt(store, Today.AddDays(1).AddHours(8));
        Assert.False(Refresh());
        Assert.Equal(1, Roulette.nCount);
    }

    // The device keeps its furthest moment across the restore: a backup taken at 10:00 and restored with the clock set
    // back an hour finds the pet's time where it was, and its half-hour wait counts once, from 10:00, however often
    // the game starts before then.
    [Fact]
    public void A_restore_made_with_the_clock_set_back_gives_back_no_wait()
    {
        var store = Store("a");
        var a = StartAt(store, Today.AddHours(10));
        a.Player.CompletePet(UIType.PX);
        Assert.Equal("저장하기 완료", a.BackUp().Title);

        Assert.Equal("불러오기 완료", StartAt(store, Today.AddHours(9)).Restore().Title);

        foreach (var (minutes, back) in new[] { (5, false), (40, false), (89, false), (91, true) })
        {
            StartAt(store, Today.AddHours(9).AddMinutes(minutes)).Tick(2);
            Assert.Equal(back, PlayerInfo.Instance!.PetList.Single(p => p.eType == UIType.PX).bBonus);
        }
    }
}
