using System.Globalization;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.ClockSeries;

/// <summary>
/// What the series reads of a kind after a start: whether its timer waits (or runs), how long it still has by the
/// game's time, what it paid so far, and its stored moment.
/// </summary>
internal readonly record struct ClockState(bool Waiting, TimeSpan Remaining, long Paid, DateTime Moment);

/// <summary>
/// One stored time of the clock-move series: what the child does with it again and again (start the timer when it
/// is idle, take what is ready), what every start does with it (the PX screen's refresh, the daily login), how the
/// series reads it, and the rule the reads must keep across a restart with the clock moved, given the read of the
/// start before the move, the read of the start after it as it found the store and once it has started, and the
/// game's time that passed from the one start to the other: what the clock passed beyond the furthest moment on
/// disk and the time played, less than nothing when that moment lay behind the one the start before had (by at
/// most the furthest moment's write interval).
/// </summary>
internal sealed record ClockKind(
    string Name,
    TimeSpan Length,
    Action<PlayWorld> Act,
    Action<PlayWorld> AtStart,
    Func<PlayWorld, ClockState> Read,
    Func<ClockState, ClockState, ClockState, TimeSpan, ClockLedger, string?> Check);

/// <summary>
/// What the series carries from move to move of a kind: the first moment, the furthest moment of the game's time so
/// far (the clock's furthest, run on by the time the game ran while the clock was behind it), what the timer has
/// paid over the whole series, and the latest day a calendar rule has already served.
/// </summary>
internal sealed class ClockLedger(DateTime first)
{
    public DateTime First { get; } = first;

    public DateTime Furthest { get; private set; } = first;

    public long Payments { get; set; }

    public DateTime LastServed { get; set; } = DateTime.MinValue;

    /// <summary>The calendar days served so far: each day's moment seen once, the new game's first among them.</summary>
    public int DaysServed { get; private set; }

    private DateTime? _lastDay;

    // The least, over the checks so far and the series' start (none served on the first date), of the days served
    // less the dates of the series' zone the game's time had passed, and where that was.
    private int _leastLead;
    private DateTime _leastAt = first;

    /// <summary>A calendar rule's stored day as a start read it: one other than the last seen is a day served.</summary>
    public void SawDay(DateTime day)
    {
        if (day != DateTime.MinValue && day != _lastDay)
        {
            DaysServed++;
            _lastDay = day;
        }
    }

    /// <summary>
    /// The days served since some earlier check (or the series' start) beyond a day for each date of the series' zone
    /// the game's time has begun since, when more than <paramref name="allowed"/>; null when none is.
    /// </summary>
    public string? DaysBeyond(int allowed)
    {
        var lead = DaysServed - (Furthest.Date - First.Date).Days;
        string? beyond = null;
        // A date begun brings its day; the date the stretch began on may bring one more, its day not yet due then.
        if (lead - _leastLead > 1 + allowed)
        {
            var dates = (Furthest.Date - _leastAt.Date).Days + 1;
            beyond = (lead - _leastLead + dates - 1).ToString(CultureInfo.InvariantCulture) + " days served from "
                + _leastAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " in " + dates.ToString(CultureInfo.InvariantCulture) + " dates of the game's time";
        }
        if (lead < _leastLead)
        {
            (_leastLead, _leastAt) = (lead, Furthest);
        }
        return beyond;
    }

    /// <summary>A start at <paramref name="moment"/>: beyond the furthest moment seen, it is that moment from then on.</summary>
    public void See(DateTime moment)
    {
        if (moment > Furthest)
        {
            Furthest = moment;
        }
    }

    /// <summary>A game that ran for <paramref name="time"/> of the clock: the game's time ran on by as much.</summary>
    public void Ran(TimeSpan time) => Furthest += time;
}

internal static class ClockKinds
{
    // One second either way: stored times keep whole seconds and the timers count whole seconds.
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    private const int MissionWork = 1000;

    private const int MissionAttack = 50;

    // Before the kinds, which read them as they are made.
    private static readonly TimeSpan MissionLength = TimeSpan.FromSeconds(MissionWork / MissionAttack);

    private static readonly TimeSpan PetLength = TimeSpan.FromMilliseconds(NC.PET_BONUS_TIME);

    public static readonly ClockKind[] All =
    [
        Timer("errand", TimeSpan.FromSeconds(60), ErrandAct, ErrandRead),
        Timer("work", MissionLength, w => MissionAct(w, MissionType.WORK, 1), w => MissionRead(w, MissionType.WORK)),
        Timer("training", MissionLength, w => MissionAct(w, MissionType.TRAINING, 2), w => MissionRead(w, MissionType.TRAINING)),
        Timer("tactic", MissionLength, w => MissionAct(w, MissionType.PLAN, 3), w => MissionRead(w, MissionType.PLAN)),
        Timer("medal-pet", PetLength, w => PetAct(w, UIType.MEDAL), w => PetRead(w, UIType.MEDAL)),
        Timer("px-pet", PetLength, w => PetAct(w, UIType.PX), w => PetRead(w, UIType.PX)),
        Timer("mini-game", PetLength, MiniGameAct, MiniGameRead),
        Timer("lab-buff", TimeSpan.FromSeconds(300), BuffAct, BuffRead),
        new("px-refresh", Day, RefreshAct, w => Refresh(w), RefreshRead, CalendarCheck),
        new("daily-login", Day, LoginAct, LoginAct, LoginRead, CalendarCheck),
    ];

    private static string Text(TimeSpan t) => t.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s";

    private static ClockKind Timer(string name, TimeSpan length, Action<PlayWorld> act, Func<PlayWorld, ClockState> read)
        => new(name, length, act, static _ => { }, read, (before, _, after, advance, ledger) => TimerCheck(length, before, after, advance, ledger));

    /// <summary>
    /// A timer across a move of the clock in which the game's time passed <paramref name="advance"/>. Over the
    /// whole series it pays at most once per length of clock time passed beyond the furthest moment seen. A move
    /// that passes none (back, or forward to where the clock has been) pays nothing, starts and stops nothing, and
    /// leaves the time it has left, or more by the time the furthest moment on disk lay behind; one that passes
    /// some lets that time pass, and what was due within it has paid, once.
    /// </summary>
    private static string? TimerCheck(TimeSpan length, ClockState before, ClockState after, TimeSpan advance, ClockLedger ledger)
    {
        var paid = after.Paid - before.Paid;
        if (paid > 1)
        {
            return "paid " + paid.ToString(CultureInfo.InvariantCulture) + " times in one move";
        }
        ledger.Payments += Math.Max(0, paid);
        var passed = ledger.Furthest - ledger.First;
        if (ledger.Payments * (length - Slack) > passed)
        {
            return "paid " + ledger.Payments.ToString(CultureInfo.InvariantCulture) + " times of " + Text(length) + " in " + Text(passed) + " beyond the furthest moment";
        }
        if (advance <= TimeSpan.Zero)
        {
            if (paid != 0)
            {
                return "a move that passed no time beyond the furthest moment paid";
            }
            if (after.Waiting != before.Waiting)
            {
                return before.Waiting ? "a move that passed no time beyond the furthest moment ended a timer" : "a move that passed no time beyond the furthest moment started a timer";
            }
            // The wait grows by what the furthest moment on disk lay behind, never shrinks.
            var grown = after.Remaining - before.Remaining;
            return before.Waiting && (grown < -Slack || grown > Slack - advance)
                ? "a move that passed no time beyond the furthest moment left the timer " + Text(after.Remaining) + ", from " + Text(before.Remaining)
                : null;
        }
        if (!before.Waiting)
        {
            return paid == 0 && !after.Waiting ? null : "a timer that was not running changed when time passed";
        }
        if (advance < before.Remaining - Slack)
        {
            if (paid != 0 || !after.Waiting)
            {
                return "a timer with " + Text(before.Remaining) + " left ended after " + Text(advance);
            }
            var expected = before.Remaining - advance;
            return (after.Remaining - expected).Duration() > Slack ? "after " + Text(advance) + " the timer has " + Text(after.Remaining) + " left, not " + Text(expected) : null;
        }
        if (advance > before.Remaining + Slack && paid != 1)
        {
            return "a timer with " + Text(before.Remaining) + " left did not pay after " + Text(advance);
        }
        return null;
    }

    /// <summary>
    /// The days a sequence of zones set by hand may bring in any stretch of the series beyond one for each date of the
    /// series' own zone begun in it and the day its first date may still bring: two, for the span of the zones (26
    /// hours), the bound the game's chosen rules state for the PX day (the days passed and three, the day a span
    /// begins in among them) and the reward-points days.
    /// </summary>
    private const int ZoneSpanDays = 2;

    /// <summary>
    /// A rule of calendar days (the PX refresh, the daily login): a day is served once. A start serves the day due by
    /// its time as it found the store, in the device's zone then (a zone set east may bring the next local day), and
    /// no day not yet due, all on the phone's clock; no day is ever served twice; and over any stretch of the series
    /// no more days are served than the dates of the series' own zone that the game's time has reached in it, and
    /// the span of the zones.
    /// </summary>
    private static string? CalendarCheck(ClockState before, ClockState found, ClockState after, TimeSpan advance, ClockLedger ledger)
    {
        if (before.Moment > ledger.LastServed)
        {
            ledger.LastServed = before.Moment;
        }
        ledger.SawDay(before.Moment);
        ledger.SawDay(found.Moment);
        ledger.SawDay(after.Moment);
        if (ledger.DaysBeyond(ZoneSpanDays) is { } beyond)
        {
            return beyond + ", more than a day a date and the span of the zones";
        }
        var served = after.Moment != found.Moment;
        if (served && after.Moment <= ledger.LastServed)
        {
            return "the day of " + after.Moment.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " was served again";
        }
        if (served && found.Remaining > Slack)
        {
            return "a day due " + Text(found.Remaining) + " after the start was served, " + Text(advance) + " after the start before";
        }
        if (!served && found.Remaining < -Slack)
        {
            return "a day due " + Text(-found.Remaining) + " before the start was not served, " + Text(advance) + " after the start before";
        }
        if (served)
        {
            ledger.LastServed = after.Moment;
        }
        return null;
    }

    // Errands: slot 1 runs the 60-second errand.

    private static SlotInfo First(PlayWorld w, MissionType eType) => w.Slot(eType, 1);

    private static void ErrandAct(PlayWorld w)
    {
        var slot = First(w, MissionType.ERRAND);
        if (slot.eProgressType == ProgressType.READY)
        {
            slot.nMissionIndex = 2;
            w.Player.ErrandStart(1);
        }
    }

    private static ClockState ErrandRead(PlayWorld w)
    {
        var slot = First(w, MissionType.ERRAND);
        var running = slot.eProgressType == ProgressType.PLAY;
        var length = TimeSpan.FromMilliseconds(TableManager.Instance!.cTableErrandList[slot.nMissionIndex].nTime);
        return new(running, running ? slot.MSTime + length - GameClock.Now : TimeSpan.Zero, (long)w.Player.cStatsInfo.nErrandCount, slot.MSTime);
    }

    // Missions: slot 1 of the kind runs with one member of attack 50 over work 1000; a result is taken at once.

    private static void MissionAct(PlayWorld w, MissionType eType, int nMember)
    {
        var slot = First(w, eType);
        if (slot.eProgressType == ProgressType.RESULT)
        {
            var tables = TableManager.Instance!;
            MissionResult.Settle(slot, tables.GetMission(eType, slot.nMissionIndex)!, tables.GetField(slot.nFieldID)!, true);
        }
        if (slot.eProgressType == ProgressType.READY)
        {
            w.StartMission(eType, 1, MissionAttack, MissionWork, nMember);
        }
    }

    private static ClockState MissionRead(PlayWorld w, MissionType eType)
    {
        var slot = First(w, eType);
        var stats = w.Player.cStatsInfo;
        var done = eType switch { MissionType.WORK => stats.nWorkCount, MissionType.TRAINING => stats.nTrainningCount, _ => stats.nTacticCount };
        var running = slot.eProgressType is ProgressType.PLAY or ProgressType.TAB;
        var left = running ? TimeSpan.FromMilliseconds(slot.uTraningValue * 1000.0 / Math.Max(1, slot.nTotalAttack)) : TimeSpan.Zero;
        return new(running, left, done + (slot.eProgressType == ProgressType.RESULT ? 1 : 0), slot.MSTime);
    }

    // The bonus pets and the mini game: taken, or played, as soon as they are back.

    private static PetInfo Pet(PlayWorld w, UIType eType) => w.Player.PetList.Single(p => p.eType == eType);

    private static void PetAct(PlayWorld w, UIType eType)
    {
        if (Pet(w, eType).bBonus)
        {
            w.Player.CompletePet(eType);
        }
    }

    private static ClockState PetRead(PlayWorld w, UIType eType)
    {
        var pet = Pet(w, eType);
        return new(!pet.bBonus, pet.bBonus ? TimeSpan.Zero : pet.dTime + PetLength - GameClock.Now, pet.bBonus ? 1 : 0, pet.dTime);
    }

    private static void MiniGameAct(PlayWorld w)
    {
        var game = w.Player.cMiniGameInfo;
        if (game.bActive)
        {
            (game.bActive, game.dTime) = (false, GameClock.Now);
            RecordManager.Instance!.Save_MiniGame();
        }
    }

    private static ClockState MiniGameRead(PlayWorld w)
    {
        var game = w.Player.cMiniGameInfo;
        return new(!game.bActive, game.bActive ? TimeSpan.Zero : game.dTime + PetLength - GameClock.Now, game.bActive ? 1 : 0, game.dTime);
    }

    // The lab buff: bought again as soon as it has ended; a tap finds whether it still runs.

    private static void BuffAct(PlayWorld w)
    {
        var buff = w.Player.PXList[0];
        w.Player.TabBuffCheck(1);
        if (!buff.bBuff)
        {
            (buff.bBuff, buff.tBuffStartTime) = (true, GameClock.Now);
            RecordManager.Instance!.Save_PX(buff, false, false);
        }
    }

    private static ClockState BuffRead(PlayWorld w)
    {
        var buff = w.Player.PXList[0];
        w.Player.TabBuffCheck(1);
        var length = TimeSpan.FromSeconds(Utility.Instance!.UpgradeTime(w.Player.nGuildGrade));
        return new(buff.bBuff, buff.bBuff ? buff.tBuffStartTime + length - GameClock.Now : TimeSpan.Zero, buff.bBuff ? 0 : 1, buff.tBuffStartTime);
    }

    // The PX refresh, made as the PX screen makes it; between two refreshes a roulette spin is used.

    private static bool Refresh(PlayWorld w)
    {
        if (!PXRefresh.Run())
        {
            return false;
        }
        PXRefresh.ClearCounts(w.Player);
        return true;
    }

    private static void RefreshAct(PlayWorld w)
    {
        Refresh(w);
        var roulette = w.Player.PXList[1];
        if (roulette.nCount == 0)
        {
            roulette.nCount = 1;
            RecordManager.Instance!.Save_PX(roulette, false, false);
        }
    }

    // How long until the phone's clock reaches the refresh moment.
    private static ClockState RefreshRead(PlayWorld w) => new(true, PXRefresh.Due(w.Player.tTomorrowTime) - GameClock.Local(GameClock.Now), w.Player.PXList[1].nCount, w.Player.tTomorrowTime);

    // The daily login, as the sign-in's answer asks for it at every start.

    private static void LoginAct(PlayWorld w) => (QFManager.Instance ?? new GameObject("QFManager").AddComponent<QFManager>()).DailyCheck();

    private static ClockState LoginRead(PlayWorld w)
    {
        var prefs = Engine.Prefs;
        var (y, m, d) = (prefs.GetInt(QFManager.DailyYearKey), prefs.GetInt(QFManager.DailyMonthKey), prefs.GetInt(QFManager.DailyDayKey));
        var day = y == 0 ? DateTime.MinValue : new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Unspecified);
        // The next local day begins when the phone's clock shows its midnight.
        return new(true, y == 0 ? -Day : day + Day - GameClock.Local(GameClock.Now), 0, day);
    }
}
