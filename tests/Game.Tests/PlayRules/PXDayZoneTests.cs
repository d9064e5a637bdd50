using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The PX day across time zones, through restarts on SQLite stores with the zone set as a phone sets it: a zone
/// chosen at each refresh brings no more PX days than the days that pass, and a traveller keeps his count.
/// </summary>
public sealed class PXDayZoneTests : IDisposable
{
    // 09:00 on 18 December 2026 at +09:00, where the week begins.
    private static readonly DateTimeOffset Start = new(PlayWorld.Morning, PlayWorld.Zone.BaseUtcOffset);

    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "px-day-zone-" + Guid.NewGuid().ToString("N"));
    private PlayWorld? _world;

    public PXDayZoneTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _world?.Dispose();
        Engine.Reset();
        Directory.Delete(_folder, true);
    }

    private static TimeZoneInfo Zone(TimeSpan offset)
        => TimeZoneInfo.CreateCustomTimeZone("Z" + offset.TotalMinutes, offset, "Z" + offset.TotalMinutes, "Z" + offset.TotalMinutes);

    private static TimeZoneInfo Zone(int nHours) => Zone(TimeSpan.FromHours(nHours));

    /// <summary>
    /// The zone a phone set by hand shows 23:00 in at the instant, the eastern where two do: a refresh made there has
    /// its next 06:00 seven hours on.
    /// </summary>
    private static TimeZoneInfo ElevenAtNight(DateTimeOffset at, bool bWestern = false)
    {
        var hours = (23 - at.UtcDateTime.Hour + 24) % 24;
        return Zone(hours > 14 || (bWestern && hours >= 12) ? hours - 24 : hours);
    }

    /// <summary>The zone the phone is in at each instant of the week, by the name of the player's week.</summary>
    private static TimeZoneInfo ZoneOf(string week, DateTimeOffset at)
    {
        var day = (at - Start).TotalDays;
        return week switch
        {
            "a zone set to 23:00 at every start" => ElevenAtNight(at),
            "a zone set to 23:00 at every start, the western where two do" => ElevenAtNight(at, bWestern: true),
            "zones set to +14:00 and +01:00 in turn" => Zone(at.UtcDateTime.Hour % 2 == 0 ? 14 : 1),
            "one zone" => PlayWorld.Zone,
            "one zone at the date line, ten hours behind" => Zone(-10),
            "a flight east on the third day" => day < 3 ? PlayWorld.Zone : Zone(14),
            "a flight west on the third day" => day < 3 ? PlayWorld.Zone : Zone(-5),
            "a flight west and back" => day is >= 2 and < 5 ? Zone(-5) : PlayWorld.Zone,
            _ => throw new ArgumentOutOfRangeException(nameof(week), week, null),
        };
    }

    /// <summary>
    /// Plays a week from a new game, starting the game every <paramref name="nHours"/> hours in the zone the week
    /// has then and making the refresh as the PX screen does; the refreshes made.
    /// </summary>
    private int PXDays(string week, int nHours)
    {
        var store = Path.Combine(_folder, "game.db");
        var days = 0;
        for (var at = Start; at <= Start + Week; at += TimeSpan.FromHours(nHours))
        {
            if (_world is null)
            {
                _world = PlayWorld.StartIn(at, ZoneOf(week, at), store);
            }
            else
            {
                _world.RestartIn(at, ZoneOf(week, at));
            }
            _world.Tick(2);
            if (PXRefresh.Run())
            {
                PXRefresh.ClearCounts(_world.Player);
                days++;
            }
            var roulette = _world.Player.PXList[1];
            roulette.nCount = 1;
            RecordManager.Instance!.Save_PX(roulette, false, false);
        }
        return days;
    }

    // Seven days pass in each week. The player who sets the zone by hand starts the game every hour, in a zone that
    // shows 23:00 then, or in turn at +14:00, where a 06:00 is also one of -10:00 a day before, and at +01:00, nearer
    // that one; the others start it every three hours. A flight east may bring the next local day once;
    // one west makes one local day longer, which has its one refresh; there and back, the count is the days'.
    [Theory]
    [InlineData("a zone set to 23:00 at every start", 1, 6, 8)]
    [InlineData("a zone set to 23:00 at every start, the western where two do", 1, 6, 8)]
    [InlineData("zones set to +14:00 and +01:00 in turn", 1, 6, 8)]
    [InlineData("one zone", 3, 7, 7)]
    [InlineData("one zone at the date line, ten hours behind", 3, 7, 7)]
    [InlineData("a flight east on the third day", 3, 7, 8)]
    [InlineData("a flight west on the third day", 3, 6, 7)]
    [InlineData("a flight west and back", 3, 7, 7)]
    public void No_zone_set_at_a_refresh_brings_more_PX_days_than_pass_and_a_traveller_keeps_his(string week, int nHours, int nFewest, int nMost)
    {
        var days = PXDays(week, nHours);

        Assert.InRange(days, nFewest, nMost);
    }
}
