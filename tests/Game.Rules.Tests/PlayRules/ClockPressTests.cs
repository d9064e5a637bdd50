using Game;

namespace Game.Tests.PlayRules;

/// <summary>
/// An errand started by its button on one SQLite store, as a player who travels or whose phone once booted with a
/// wrong date: it pays after its own length of real time, in play and across restarts.
/// </summary>
public sealed class ClockPressTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "clock-presses-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly PlayWorld _world;

    public ClockPressTests() => _world = PlayWorld.Start(screens: true, storeFile: _file);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_file);
    }

    private static readonly TimeZoneInfo East = TimeZoneInfo.CreateCustomTimeZone("+14", TimeSpan.FromHours(14), "+14", "+14");

    private ulong Errands => _world.Player.cStatsInfo.nErrandCount;

    /// <summary>Presses the first errand row's start button; the length of the errand it started.</summary>
    private TimeSpan Press()
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        UIManager.Instance.NextUI(UIType.ERRAND, UIType.NONE);
        _world.Tick();
        PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UISlotManager!.SlotList[0].BTN_MissionStart!.PerformClick();
        _world.Tick();
        var slot = _world.Slot(MissionType.ERRAND, 1);
        Assert.Equal(ProgressType.PLAY, slot.eProgressType);
        return TimeSpan.FromMilliseconds(TableManager.Instance!.cTableErrandList[slot.nMissionIndex].nTime);
    }

    private void Play(TimeSpan time)
    {
        _world.Advance(time.TotalSeconds);
        _world.Tick();
    }

    [Fact]
    public void A_pressed_errand_pays_after_its_own_length_after_a_flight_west_a_flight_east_and_a_start_a_year_ahead()
    {
        var second = TimeSpan.FromSeconds(1);

        // Nine hours west in play.
        var length = Press();
        _world.Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Play(length - second);
        Assert.Equal(0UL, Errands);
        Play(2 * second);
        Assert.Equal(1UL, Errands);

        // Five hours east, across restarts.
        var landed = _world.Clock.GetUtcNow() + second;
        _world.RestartIn(landed, East);
        length = Press();
        _world.RestartIn(landed + length - second, East);
        Assert.Equal(1UL, Errands);
        _world.RestartIn(landed + length + second, East);
        _world.Tick();
        Assert.Equal(2UL, Errands);

        // A start a year ahead, then the right date at home: the errand runs its length of play.
        var right = _world.Now.AddMinutes(1);
        _world.RestartAt(right.AddYears(1));
        _world.RestartAt(right);
        length = Press();
        Play(length - second);
        Assert.Equal(2UL, Errands);
        Play(2 * second);
        Assert.Equal(3UL, Errands);
        _world.RestartAt(right.AddMinutes(5));
        _world.Tick();
        Assert.Equal(3UL, Errands);
    }
}
