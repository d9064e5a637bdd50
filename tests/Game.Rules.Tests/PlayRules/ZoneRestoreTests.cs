using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Game;
using Game.Tests.Save;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A backup made on one device and restored on another whose store keeps its times in another offset (a phone
/// bought abroad, a second device set to another zone), through the settings window's buttons on SQLite stores:
/// every restored time names the instant it named on the first device, so each timer ends after its own length of
/// real time from its start, and none reads as beyond the second device's furthest moment for the zones alone.
/// </summary>
public sealed class ZoneRestoreTests : IDisposable
{
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    // 09:00 on 18 December 2026 at +09:00, where device a plays.
    private static readonly DateTimeOffset Start = new(PlayWorld.Morning, PlayWorld.Zone.BaseUtcOffset);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zone-restore-" + Guid.NewGuid().ToString("N"));
    private PlayWorld? _world;

    public ZoneRestoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _world?.Dispose();
        Engine.Reset();
        Directory.Delete(_folder, true);
    }

    private static TimeZoneInfo Zone(int nHours) => TimeZoneInfo.CreateCustomTimeZone("Z" + nHours, TimeSpan.FromHours(nHours), "Z" + nHours, "Z" + nHours);

    /// <summary>Starts the game on a device's store at an instant in a zone, as a player's next start there does.</summary>
    private PlayWorld Device(string device, DateTimeOffset instant, TimeZoneInfo zone)
    {
        _world?.Dispose();
        _world = PlayWorld.StartWithCloud(instant, zone, Path.Combine(_folder, device + ".db"), Path.Combine(_folder, "games"));
        _world.Tick(2);
        return _world;
    }

    /// <summary>The PX refresh moment, a date and time of the phone's clock rather than an instant.</summary>
    private const string RefreshMoment = nameof(RecordData) + "." + nameof(RecordData.tTomorrowTime);

    private static bool SaidBeyond() => Engine.DevConsole.Recent.Any(l => l.Text.Contains("beyond the furthest moment", StringComparison.Ordinal));

    public static TheoryData<string, int> Restores()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in ClockMoveTests.Timers.Keys)
        {
            // Fourteen hours west, eight hours west, five hours east of device a.
            data.Add(name, -5);
            data.Add(name, 1);
            data.Add(name, 14);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_timer_restored_on_a_device_of_another_zone_ends_after_its_own_length_from_its_start(string name, int nOffset)
    {
        var timer = ClockMoveTests.Timers[name];
        var zone = Zone(nOffset);
        // Device b's store was first started in its own zone; device a then starts the timer and backs up.
        Device("b", Start - TimeSpan.FromMinutes(1), zone);
        var a = Device("a", Start, PlayWorld.Zone);
        timer.Start(a);
        a.Tick();
        var paid = timer.Paid(a);
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);

        var b = Device("b", Start + 3 * Second, zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
        Assert.False(SaidBeyond());

        b = Device("b", Start + timer.Length - 2 * Second, zone);
        Assert.False(SaidBeyond());
        Assert.True(timer.Waiting(b));
        Assert.Equal(paid, timer.Paid(b));
        b = Device("b", Start + timer.Length + Second, zone);
        Assert.False(timer.Waiting(b));
        Assert.Equal(paid + 1, timer.Paid(b));
    }

    /// <summary>
    /// Device a, at +09:00, with every timer started, a video wait running, the PX items' unused day set and one of
    /// them to a universal time, as an older writer left it: each time a backup carries holds a value of its own.
    /// </summary>
    private PlayWorld EveryTimeSet()
    {
        var a = Device("a", Start, PlayWorld.Zone);
        foreach (var timer in ClockMoveTests.Timers.Values)
        {
            timer.Start(a);
        }
        var shop = a.Player.PXList;
        (shop[2].bWait, shop[2].tWaitTime) = (true, GameClock.Now.AddMinutes(-1));
        shop[1].tTomorrowTime = GameClock.Now.AddHours(5);
        shop[3].tTomorrowTime = new DateTime(2026, 12, 19, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(RecordManager.Instance!.Save(false));
        a.Tick();
        return a;
    }

    /// <summary>The values of every date-time field of the snapshot, by type and field, in the snapshot's order.</summary>
    private static Dictionary<string, List<DateTime>> Times(RecordData snapshot)
    {
        var found = new Dictionary<string, List<DateTime>>(StringComparer.Ordinal);
        Collect(snapshot, found);
        return found;
    }

    private static void Collect(object? value, Dictionary<string, List<DateTime>> found)
    {
        switch (value)
        {
            case null or string:
                return;
            case IDictionary map:
                foreach (var item in map.Values)
                {
                    Collect(item, found);
                }
                return;
            case IEnumerable items:
                foreach (var item in items)
                {
                    Collect(item, found);
                }
                return;
        }
        var type = value.GetType();
        if (type.Assembly != typeof(RecordData).Assembly || !type.IsClass)
        {
            return;
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetValue(value) is DateTime t)
            {
                var name = type.Name + "." + field.Name;
                (found.TryGetValue(name, out var list) ? list : found[name] = []).Add(t);
            }
            else
            {
                Collect(field.GetValue(value), found);
            }
        }
    }

    /// <summary>The instant a time names, read as a moment of <paramref name="offset"/> unless it carries its own zone.</summary>
    private static DateTime Instant(DateTime t, TimeSpan offset) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ when t == DateTime.MinValue => t,
        _ => DateTime.SpecifyKind(t - offset, DateTimeKind.Utc),
    };

    private static string Instants(string name, List<DateTime> times, TimeSpan offset)
        => name + ": " + string.Join(" ", times.Select(t => Instant(t, offset).ToString("O", System.Globalization.CultureInfo.InvariantCulture)));

    private static byte[] SavedGame(PlayWorld w)
    {
        SavedGame? game = null;
        Services.Games.OpenSavedGame(SocialManager.SavedGameName, (_, g) => game = g);
        w.Tick();
        byte[]? data = null;
        Services.Games.ReadSavedGame(game!, (_, d) => data = d);
        w.Tick();
        return data!;
    }

    /// <summary>
    /// Writes the saved game with its snapshot's offset changed (a text, a JSON value, or none at all), and its PX
    /// refresh moment when one is given.
    /// </summary>
    private static void WriteSavedGame(PlayWorld w, byte[] data, JsonNode? offset, bool remove = false, string? refresh = null)
    {
        var snapshot = JsonNode.Parse(MyAES.AESDecrypt128(Encoding.UTF8.GetString(data)))!.AsObject();
        if (refresh is not null)
        {
            snapshot[nameof(RecordData.tTomorrowTime)] = refresh;
        }
        Assert.True(snapshot.ContainsKey(nameof(RecordData.sClockOffset)));
        if (remove)
        {
            snapshot.Remove(nameof(RecordData.sClockOffset));
        }
        else
        {
            snapshot[nameof(RecordData.sClockOffset)] = offset;
        }
        var written = false;
        var bytes = Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(snapshot.ToJsonString()));
        Services.Games.OpenSavedGame(SocialManager.SavedGameName, (_, game) =>
            Services.Games.CommitSavedGame(game!, bytes, TimeSpan.FromHours(1), "changed", (status, _) => written = status == SavedGameStatus.Success));
        w.Tick(5);
        Assert.True(written);
    }

    private static int OffsetErrors() => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains("offset", StringComparison.Ordinal));

    // What the backup says of its times' offset, and the offset they are then read in. Device a writes at +09:00;
    // device b's store keeps its times at -05:00.
    public static TheoryData<string?, bool, int, bool> Offsets => new()
    {
        // As this build writes it.
        { "+09:00", false, 9, false },
        // The furthest east an offset lies, and just past it, which no zone has.
        { "+14:00", false, 14, false },
        { "+14:01", false, -5, true },
        { "nine", false, -5, true },
        // A backup written before backups said it, and one whose offset is null: read in this device's offset, as ever.
        { null, true, -5, false },
        { null, false, -5, false },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Every_time_a_backup_carries_is_restored_as_the_moment_of_the_offset_the_backup_says(string? said, bool unsaid, int nReadIn, bool damaged)
    {
        var zone = Zone(-5);
        Device("b", Start - TimeSpan.FromMinutes(1), zone);
        var a = EveryTimeSet();
        var pressed = Times(new RecordData(false));
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);
        WriteSavedGame(a, SavedGame(a), said is null ? null : JsonValue.Create(said), unsaid);

        var b = Device("b", Start + 3 * Second, zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
        Assert.Equal(damaged ? 1 : 0, OffsetErrors());
        // What the restore read, before the rules of the clock look at it.
        var restored = Times(SocialManager.Unpack(SavedGame(b)));

        Assert.Equal(StoredTimes.All.Select(t => t.Name).Where(n => n.Contains('.', StringComparison.Ordinal)).Order(), restored.Keys.Order());
        foreach (var (name, values) in pressed)
        {
            Assert.Contains(values, t => t != DateTime.MinValue);
            if (name == RefreshMoment)
            {
                // The phone's clock, which no offset moves.
                Assert.Equal(values, restored[name]);
                continue;
            }
            Assert.Equal(Instants(name, values, TimeSpan.FromHours(nReadIn)), Instants(name, restored[name], zone.BaseUtcOffset));
        }
    }

    // The zone device b's store was first started in, and the one b is in when it restores and backs up: fourteen
    // hours west of device a, where the shift crosses the date; five hours east, at +14:00; and a store first kept
    // at -05:00 on a device since flown to +14:00, whose times stay written at -05:00.
    public static TheoryData<int, int> ZonesOfB => new() { { -5, -5 }, { 14, 14 }, { -5, 14 } };

    // A backup of device a restored on device b, backed up there after b's next start and restored on a again:
    // every time comes back to device a as a restore of a's own backup, on another device of a's zone at the same
    // moment, reads it (a start stamps what it starts again, the missions and the video waits), and neither
    // device reads any of them as beyond its furthest moment.
    [Theory]
    [MemberData(nameof(ZonesOfB))]
    public void A_backup_restored_on_a_device_of_another_zone_and_backed_up_there_restores_every_time_on_the_first_as_it_stood(int nStoreOffset, int nOffset)
    {
        var zone = Zone(nOffset);
        Device("b", Start - TimeSpan.FromMinutes(1), Zone(nStoreOffset));
        var a = EveryTimeSet();
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);
        var twin = Device("twin", Start + 2 * Second, PlayWorld.Zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(twin.Tick).Title);
        Device("twin", Start + 7 * Second, PlayWorld.Zone);
        var own = Times(new RecordData(false));

        var b = Device("b", Start + 3 * Second, zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
        b = Device("b", Start + 4 * Second, zone);
        Assert.False(SaidBeyond());
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(b.Tick).Title);
        a = Device("a", Start + 5 * Second, PlayWorld.Zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(a.Tick).Title);
        Device("a", Start + 7 * Second, PlayWorld.Zone);
        Assert.False(SaidBeyond());

        var back = Times(new RecordData(false));
        Assert.Equal(own.Keys.Order(), back.Keys.Order());
        foreach (var (name, values) in own)
        {
            Assert.Equal(Instants(name, values, TimeSpan.Zero), Instants(name, back[name], TimeSpan.Zero));
        }
    }

    // A shop item whose row the tables lack is kept out of play with its buff running, and is read again once the
    // tables have its row: restored on a device of another zone, its buff's start names the instant it named on
    // device a, as the buffs in play do, and every other member of its record is as it was; back on device a by a
    // backup of b, it is the entry a wrote, byte for byte.
    [Theory]
    [InlineData(-5)]
    [InlineData(14)]
    public void A_buff_of_a_shop_item_kept_out_of_play_restores_on_a_device_of_another_zone_at_the_instant_it_began(int nOffset)
    {
        var zone = Zone(nOffset);
        Device("b", Start - TimeSpan.FromMinutes(1), zone);
        var a = Device("a", Start, PlayWorld.Zone);
        var records = RecordManager.Instance!;
        var began = GameClock.Now.AddMinutes(-2);
        records.Save_PX(new PXInfo { nIndex = 999, nCount = 2, bBuff = true, tBuffStartTime = began }, false, false);
        a.Tick();
        var written = Members(RecordManager.LoadInfo(records.PXName(999))!);
        var stored = Engine.Prefs.GetString(RecordManager.StorageKey(records.PXName(999)));
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);

        var b = Device("b", Start + 3 * Second, zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);

        var restored = Members(RecordManager.LoadInfo(RecordManager.Instance!.PXName(999))!);
        var time = restored.Keys.Single(static k => k.Contains("PXINFOBUFFTIME", StringComparison.Ordinal));
        var read = RecordText.ReadDate(restored[time]);
        Assert.Equal(Instant(began, PlayWorld.Zone.BaseUtcOffset), Instant(read, zone.BaseUtcOffset));
        Assert.Equal(written.Keys, restored.Keys);
        Assert.Equal(written.Where(m => m.Key != time), restored.Where(m => m.Key != time));

        // Backed up on b after its next start and restored on a again, the record is the very entry a wrote.
        b = Device("b", Start + 4 * Second, zone);
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(b.Tick).Title);
        a = Device("a", Start + 5 * Second, PlayWorld.Zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(a.Tick).Title);
        Assert.Equal(stored, Engine.Prefs.GetString(RecordManager.StorageKey(RecordManager.Instance!.PXName(999))));
    }

    private static Dictionary<string, string> Members(string record) => RecordText.ParseObject(Encoding.UTF8.GetBytes(record));

    // Device a, at -05:00, spins the roulette twice on its PX day and backs up at 09:00 there, 23:00 at +09:00 where
    // device b restores it. The backup's day ends at 06:00 on 19 December on the clock, as b's does or later: its
    // spins stand until then. Device b last played at 21:00 the evening before, or three days before, so its
    // furthest moment at this run's start lies further behind the backup's refresh than any refresh reaches: that
    // is no time from a clock ahead, the backup's day stands all the same, in the restore's run and after, and no
    // spin of it comes back. Played two hours before, the same.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_PX_day_restored_from_a_zone_west_on_a_device_last_played_days_before_gives_back_no_spin(int nIdleDays)
    {
        var west = Zone(-5);
        var evening = new DateTimeOffset(PlayWorld.Morning.AddDays(-nIdleDays).AddHours(12), PlayWorld.Zone.BaseUtcOffset);
        Device("b", evening, PlayWorld.Zone);
        var at = new DateTimeOffset(PlayWorld.Morning, west.BaseUtcOffset);
        var a = Device("a", at, west);
        PXRefresh.Run();
        var roulette = a.Player.PXList[1];
        roulette.nCount = 2;
        RecordManager.Instance!.Save_PX(roulette, false, false);
        a.Tick();
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);

        var b = Device("b", at + Second, PlayWorld.Zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
        Assert.False(PXRefresh.IsDue());
        Assert.False(SaidBeyond());
        b = Device("b", at + TimeSpan.FromHours(1), PlayWorld.Zone);

        Assert.False(PXRefresh.Run());
        Assert.Equal(2, b.Player.PXList[1].nCount);
        Assert.Equal(new DateTime(2026, 12, 19, 6, 0, 0), b.Player.tTomorrowTime);
        Assert.False(SaidBeyond());
    }

    // A backup an older build wrote holds the PX refresh moment as an instant of the offset it says, or, written
    // before backups said it, of the restoring phone's: 01:00 on 20 December at +09:00, or 06:00 on the 19th read
    // ten hours behind. Restored on a phone ten hours behind whose own day ends sooner, it stands, and falls due at
    // that instant, 06:00 on the 19th on this phone's clock, through the next start.
    [Theory]
    [InlineData("2026-12-20T01:00:00", "+09:00")]
    [InlineData("2026-12-19T06:00:00", null)]
    public void A_PX_refresh_moment_an_older_build_backed_up_falls_due_at_the_instant_it_named(string moment, string? said)
    {
        var zone = Zone(-10);
        Device("b", Start - TimeSpan.FromMinutes(1), zone);
        var a = Device("a", Start, PlayWorld.Zone);
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);
        WriteSavedGame(a, SavedGame(a), said is null ? null : JsonValue.Create(said), said is null, moment);

        var b = Device("b", Start + 3 * Second, zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(b.Tick).Title);
        var due = new DateTime(2026, 12, 19, 6, 0, 0);
        b = Device("b", new DateTimeOffset(due.AddMinutes(-1), zone.BaseUtcOffset), zone);
        Assert.Equal(due, b.Player.tTomorrowTime);
        Assert.False(PXRefresh.Run());

        b = Device("b", new DateTimeOffset(due, zone.BaseUtcOffset), zone);
        Assert.Equal(due.AddDays(1), b.Player.tTomorrowTime);
    }

    // On the device that wrote it the backup's offset is the store's own: its restore writes every row as the
    // restore of the same backup without the offset does, as backups were restored before they said it.
    [Fact]
    public void A_restore_on_the_device_that_wrote_the_backup_writes_the_store_byte_for_byte_as_without_the_offset()
    {
        var a = EveryTimeSet();
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);
        var saved = SavedGame(a);
        a = Device("a", Start + 3 * Second, PlayWorld.Zone);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(a.Tick).Title);
        var said = CloudWorld.Dump(Engine.Prefs);

        a = Device("a", Start + 3 * Second, PlayWorld.Zone);
        WriteSavedGame(a, saved, null, remove: true);
        Assert.Equal("불러오기 완료", SettingsWindow.Restore(a.Tick).Title);

        Assert.Equal(said, CloudWorld.Dump(Engine.Prefs));
    }

    // An offset of another kind than a text is no snapshot this game writes: the restore refuses it as it refuses
    // any damaged text, and the device's store keeps what it had.
    [Fact]
    public void A_backup_whose_offset_is_no_text_is_refused_and_the_device_keeps_its_store()
    {
        var zone = Zone(-5);
        Device("b", Start - TimeSpan.FromMinutes(1), zone);
        var a = EveryTimeSet();
        Assert.Equal("저장하기 완료", SettingsWindow.BackUp(a.Tick).Title);
        WriteSavedGame(a, SavedGame(a), JsonValue.Create(9));

        var b = Device("b", Start + 3 * Second, zone);
        var before = CloudWorld.Dump(Engine.Prefs);
        Assert.Equal(("불러오기 실패", "확인", "게임 복원에 실패하였습니다."), SettingsWindow.Restore(b.Tick));
        // The device's own play goes on writing what its first frames write; nothing it had is changed or gone.
        Assert.Empty(before.Split('\n').Except(CloudWorld.Dump(Engine.Prefs).Split('\n')));
    }
}
