using System.Globalization;

namespace Game;

/// <summary>
/// The local time every timed rule of the game reads: the device's local time, never earlier than the furthest
/// moment the game has seen, so that time counts only once. A clock set back (by hand, a time zone to the west, the
/// hour repeated when summer time ends) finds every timer and day where that moment left it, and nothing moves on
/// until the clock passes it again: a clock corrected back waits out the correction. A move forward counts from the
/// furthest moment on. The moment is kept in the store beside the records with every write the game makes, and at
/// least once a second while it moves; a stored time beyond it cannot come from this game's clock.
/// </summary>
public static class GameClock
{
    /// <summary>The store key of the furthest moment: a local date-time in the round-trip form.</summary>
    public const string FurthestKey = "CLOCK_FURTHEST";

    private const string Format = "yyyy-MM-ddTHH:mm:ss.fffffff";

    private static bool s_loaded;

    // The furthest moment the store held when this run first asked (now, on a first run); the furthest moment
    // seen; and the one the store holds.
    private static DateTime s_found;
    private static DateTime s_furthest;
    private static DateTime s_stored;

    // The last reading of the device clock, kept while the clock and its zone stay: the frame asks many times.
    private static long s_utcTicks = long.MinValue;
    private static TimeZoneInfo? s_zone;
    private static DateTime s_local;

    // The stored times already told of in this run: one line each, however often they are read.
    private static readonly HashSet<string> s_told = new(StringComparer.Ordinal);

    static GameClock() => Engine.OnReset(Forget);

    /// <summary>The game's local now: the device's local time, or the furthest moment seen when the clock is behind it.</summary>
    public static DateTime Now
    {
        get
        {
            Load();
            var local = DeviceNow();
            if (local > s_furthest)
            {
                s_furthest = local;
            }
            return s_furthest;
        }
    }

    /// <summary>
    /// The furthest moment this run found when it began: a stored time beyond the furthest moment seen is read as
    /// written at this one.
    /// </summary>
    public static DateTime Found
    {
        get
        {
            Load();
            return s_found;
        }
    }

    /// <summary>
    /// A stored time as the game reads it: one beyond the furthest moment seen cannot come from this game's
    /// clock, and is read as <paramref name="atFound"/>, what it would be had it been written at <see cref="Found"/>.
    /// </summary>
    public static DateTime Read(DateTime stored, DateTime latest, DateTime atFound, string what)
    {
        if (stored <= latest)
        {
            return stored;
        }
        if (s_told.Add(what))
        {
            HDL.Log("a stored time lies beyond the furthest moment this game has seen and is read as written then", what);
        }
        return atFound;
    }

    /// <summary>Stores the furthest moment when it has moved since it was last stored; every write of the game calls it.</summary>
    public static void Keep()
    {
        var furthest = Now;
        if (furthest <= s_stored)
        {
            return;
        }
        s_stored = furthest;
        Engine.Prefs.SetString(FurthestKey, furthest.ToString(Format, CultureInfo.InvariantCulture));
    }

    /// <summary>Stores the furthest moment once it is a second or more past the stored one; once a frame.</summary>
    internal static void KeepEverySecond()
    {
        if (Now - s_stored >= TimeSpan.FromSeconds(1))
        {
            Keep();
        }
    }

    private static void Load()
    {
        if (s_loaded)
        {
            return;
        }
        s_loaded = true;
        var text = Engine.Prefs.GetString(FurthestKey);
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
        {
            s_stored = stored;
            s_found = stored;
            s_furthest = stored;
            return;
        }
        if (text.Length > 0)
        {
            HDL.LogError("GameClock", "the stored furthest moment cannot be read; the clock's time stands in for it");
        }
        // A first run: the clock's time is the furthest moment there is.
        s_stored = DateTime.MinValue;
        s_found = DeviceNow();
        s_furthest = s_found;
    }

    private static DateTime DeviceNow()
    {
        var clock = Engine.Clock;
        var utc = clock.GetUtcNow();
        var zone = clock.LocalTimeZone;
        if (utc.UtcTicks != s_utcTicks || !ReferenceEquals(zone, s_zone))
        {
            s_local = TimeZoneInfo.ConvertTime(utc, zone).DateTime;
            (s_utcTicks, s_zone) = (utc.UtcTicks, zone);
        }
        return s_local;
    }

    private static void Forget()
    {
        s_loaded = false;
        (s_found, s_furthest, s_stored) = (DateTime.MinValue, DateTime.MinValue, DateTime.MinValue);
        (s_utcTicks, s_zone, s_local) = (long.MinValue, null, DateTime.MinValue);
        s_told.Clear();
    }
}
