using System.Globalization;

namespace Game;

/// <summary>
/// The time every timed rule of the game reads. Time passes on instants: every stored time of the game is a moment
/// written as the local time of one offset from universal time, the store's own (<see cref="OffsetKey"/>), so a
/// change of time zone or of summer time moves no timer; only the calendar (the PX refresh moment, the reward-points
/// days: dates and times of the phone's clock) takes the device's local time in its current zone, through
/// <see cref="Local"/> and <see cref="Today"/>.
/// The game's now is never earlier than the furthest moment the game has seen, so time counts only once: while the
/// device clock is behind that moment (it was set back, or a start once found it far ahead), the game's time runs
/// on from the moment at the pace of the platform's steady clock, so play always moves time forward, a trip forward
/// to where the clock was finds the game's time already there, and a start below the moment counts only the time it
/// runs. The time away from the game while the clock is behind is what a clock set back costs. The moment is kept
/// in the store with every write the game makes, at a quit and a pause, and at most once a minute otherwise; a
/// stored time beyond it cannot come from this game's clock.
/// </summary>
public static class GameClock
{
    /// <summary>The store key of the furthest moment: a date-time of the store's offset in the round-trip form.</summary>
    public const string FurthestKey = "CLOCK_FURTHEST";

    /// <summary>
    /// The store key of the offset every stored time of the game is written in ("+09:00"): the device's offset when
    /// the store first kept it, and the game writes in it from then on, whatever the device's zone.
    /// </summary>
    public const string OffsetKey = "CLOCK_OFFSET";

    /// <summary>How long at most the furthest moment waits to be stored while the game writes nothing else.</summary>
    public static readonly TimeSpan KeepInterval = TimeSpan.FromMinutes(1);

    /// <summary>The latest local time anywhere is 14 hours ahead of universal time.</summary>
    internal static readonly TimeSpan EastmostOffset = TimeSpan.FromHours(14);

    private const string Format = "yyyy-MM-ddTHH:mm:ss.fffffff";

    private const string OffsetFormat = @"hh\:mm";

    private static bool s_loaded;

    // The offset of the stored times, and whether the store's entry for it could be read.
    private static TimeSpan s_offset;
    private static bool s_offsetRead;

    // The furthest moment the store held when this run first asked (now, on a first run); the furthest moment
    // seen; and the one the store holds.
    private static DateTime s_found;
    private static DateTime s_furthest;
    private static DateTime s_stored;

    // While the device clock is behind: where the game's time stood when it fell behind (or at the start), with the
    // steady clock's reading then, from which the game's time runs on.
    private static bool s_anchored;
    private static TimeProvider? s_clock;
    private static DateTime s_anchor;
    private static long s_anchorSteady;

    private static bool s_toldBehind;

    // The stored times already told of in this run: one line each, however often they are read.
    private static readonly HashSet<string> s_told = new(StringComparer.Ordinal);

    static GameClock() => Engine.OnReset(Forget);

    /// <summary>
    /// The game's now, in the store's offset: the device clock's instant, or, while the device clock is behind the
    /// furthest moment seen, that moment run on by the steady clock.
    /// </summary>
    public static DateTime Now
    {
        get
        {
            Load();
            var clock = Engine.Clock;
            var device = Stamp(clock.GetUtcNow());
            if (device >= s_furthest)
            {
                s_furthest = device;
                s_anchored = false;
                return device;
            }
            // Behind: the time runs on from where the game's time stood at the first reading behind it (or at the
            // start), by the steady clock; another clock's steady readings say nothing of this one's.
            var steady = clock.GetTimestamp();
            if (!s_anchored || !ReferenceEquals(clock, s_clock))
            {
                (s_clock, s_anchor, s_anchorSteady, s_anchored) = (clock, s_furthest, steady, true);
            }
            var ran = Add(s_anchor, clock.GetElapsedTime(s_anchorSteady, steady));
            if (ran > s_furthest)
            {
                s_furthest = ran;
            }
            TellBehind(s_furthest - device);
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

    /// <summary>The offset from universal time the stored times are written in.</summary>
    public static TimeSpan Offset
    {
        get
        {
            Load();
            return s_offset;
        }
    }

    /// <summary>The local date of the game's now in the device's current zone: the calendar's today.</summary>
    public static DateTime Today => Local(Now).Date;

    /// <summary>The moment of an instant, in the store's offset.</summary>
    public static DateTime Stamp(DateTimeOffset instant) => Add(new DateTime(instant.UtcTicks, DateTimeKind.Unspecified), Offset);

    /// <summary>
    /// A time read with a zone (universal, or with an offset) as the moment it names; one without a zone is already
    /// a moment of the store's offset.
    /// </summary>
    public static DateTime Stamp(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => Add(DateTime.SpecifyKind(t, DateTimeKind.Unspecified), Offset),
        DateTimeKind.Local => Stamp(new DateTimeOffset(t)),
        _ => t,
    };

    /// <summary>The device's local time, in its current zone, at a moment.</summary>
    public static DateTime Local(DateTime moment)
    {
        var utc = DateTime.SpecifyKind(Add(moment, -Offset), DateTimeKind.Utc);
        return Add(utc, Engine.Clock.LocalTimeZone.GetUtcOffset(utc));
    }

    /// <summary>The latest calendar date any zone shows at a moment: a date the game wrote at it lies no later.</summary>
    public static DateTime LatestDate(DateTime moment) => LatestLocal(moment).Date;

    /// <summary>The latest local date and time any zone shows at a moment: the clock of the zone furthest east.</summary>
    public static DateTime LatestLocal(DateTime moment) => Add(moment, EastmostOffset - Offset);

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

    /// <summary>
    /// Stores the furthest moment when it has moved since it was last stored, and the store's offset when the store
    /// does not hold it yet; every write of the game calls it, and so do a quit and a pause.
    /// </summary>
    public static void Keep()
    {
        var furthest = Now;
        // Asked of the store too: a write undone with a failed step takes the entry with it.
        if (!s_offsetRead || !Engine.Prefs.HasKey(OffsetKey))
        {
            s_offsetRead = true;
            Engine.Prefs.SetString(OffsetKey, OffsetText(s_offset));
        }
        if (furthest <= s_stored)
        {
            return;
        }
        s_stored = furthest;
        Engine.Prefs.SetString(FurthestKey, furthest.ToString(Format, CultureInfo.InvariantCulture));
    }

    /// <summary>Stores the furthest moment once it is <see cref="KeepInterval"/> or more past the stored one; once a frame.</summary>
    internal static void KeepEveryInterval()
    {
        if (Now - s_stored >= KeepInterval)
        {
            Keep();
        }
    }

    /// <summary>An offset in its stored form: "+09:00", "-03:30", "+00:00".</summary>
    public static string OffsetText(TimeSpan offset) => (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString(OffsetFormat, CultureInfo.InvariantCulture);

    /// <summary>An offset read from its stored form, "+09:00", no further from universal time than any zone lies.</summary>
    internal static bool TryReadOffset(string text, out TimeSpan offset)
    {
        offset = TimeSpan.Zero;
        if (text.Length != 6 || text[0] is not ('+' or '-')
            || !TimeSpan.TryParseExact(text.AsSpan(1), OffsetFormat, CultureInfo.InvariantCulture, out var span)
            || span > EastmostOffset)
        {
            return false;
        }
        offset = text[0] == '-' ? -span : span;
        return true;
    }

    // Every reading of the clock passes here, several times a frame: the check stays small enough to be inlined.
    private static void Load()
    {
        if (!s_loaded)
        {
            LoadStored();
        }
    }

    private static void LoadStored()
    {
        s_loaded = true;
        var clock = Engine.Clock;
        var prefs = Engine.Prefs;
        var offsetText = prefs.GetString(OffsetKey);
        s_offsetRead = TryReadOffset(offsetText, out s_offset);
        if (!s_offsetRead)
        {
            if (offsetText.Length > 0)
            {
                HDL.LogError("GameClock", "the stored times' offset cannot be read; the device's offset stands in for it");
            }
            // A first run, or a store from before the offset was kept, whose times were written in the device's zone.
            s_offset = clock.LocalTimeZone.GetUtcOffset(clock.GetUtcNow());
        }
        var text = prefs.GetString(FurthestKey);
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
        {
            (s_stored, s_found) = (stored, stored);
        }
        else
        {
            if (text.Length > 0)
            {
                HDL.LogError("GameClock", "the stored furthest moment cannot be read; the clock's time stands in for it");
            }
            // A first run: the clock's time is the furthest moment there is.
            (s_stored, s_found) = (DateTime.MinValue, Stamp(clock.GetUtcNow()));
        }
        // A start below the furthest moment counts the time it runs from here.
        (s_furthest, s_clock, s_anchor, s_anchorSteady, s_anchored) = (s_found, clock, s_found, clock.GetTimestamp(), true);
    }

    // Once a run, the developer log says how far the device clock is behind the game's time, when it is by a second or more.
    private static void TellBehind(TimeSpan behind)
    {
        if (s_toldBehind || behind < TimeSpan.FromSeconds(1))
        {
            return;
        }
        s_toldBehind = true;
        HDL.Log("the device clock is behind the furthest moment the game has seen, and the game's time runs on from that moment",
            behind.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s behind");
    }

    private static DateTime Add(DateTime t, TimeSpan span)
        => new(Math.Clamp(t.Ticks + span.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);

    private static void Forget()
    {
        s_loaded = false;
        (s_offset, s_offsetRead) = (TimeSpan.Zero, false);
        (s_found, s_furthest, s_stored) = (DateTime.MinValue, DateTime.MinValue, DateTime.MinValue);
        (s_anchored, s_clock, s_anchor, s_anchorSteady) = (false, null, DateTime.MinValue, 0);
        s_toldBehind = false;
        s_told.Clear();
    }
}
