using System.Globalization;

namespace Platform;

/// <summary>
/// The <see cref="ViewerServer.MaxPages"/> page places, the pages that hold them and the pages waiting for one.
/// A page names itself by an id it keeps across its own reloads. A page that goes away keeps its place for
/// <see cref="ReloadTime"/>, so its reload or its reconnection finds it again. A page that finds every place
/// taken waits in the line with its socket open: a place that frees, or the place of the page quiet longest once
/// that one has sent nothing for <see cref="QuietBeforeTakeover"/> (closed with <see cref="ViewerServer.TakenOver"/>),
/// goes at that moment to the page that has waited longest, which then plays on the socket it waited on. Each
/// waiting page is told, whenever it changes, how many pages are open, how many wait before it and, when it is
/// next, when a place may come to it and why; a waiting page that closes leaves the line at once.
/// </summary>
internal sealed class PageSlots(TimeProvider clock, ViewerWarnings warnings)
{
    /// <summary>How long the place of a page that went away is kept for that page's reload or reconnection.</summary>
    public static readonly TimeSpan ReloadTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A page quiet this long has missed a keep-alive by a whole interval: it is not coming, and from then on the
    /// count down to its take-over is true. A page heard from more lately is in use.
    /// </summary>
    public static readonly TimeSpan MissedKeepAlive = 2 * ViewerServer.KeepAliveInterval;

    /// <summary>
    /// The longest line kept: a player opens a few pages, so more is a program knocking, whose further pages are
    /// told the line is full and closed with "try again later".
    /// </summary>
    public const int MaxWaiting = 64;

    private readonly Lock _lock = new();
    // Replaced whole on every join and leave, so the frame reads it without a lock or an allocation.
    private volatile PageSocket[] _pages = [];
    // The waiting pages in the order they came; guarded by _lock.
    private readonly List<PageSocket> _line = [];
    // Places kept for pages gone a moment; guarded by _lock.
    private readonly List<Held> _held = [];
    // Wakes the line when a place kept runs out, a page misses its keep-alive or its quiet has lasted long enough; guarded by _lock.
    private ITimer? _timer;
    // Set once the server stops; guarded by _lock.
    private bool _stopping;

    /// <summary>How long a page must have sent nothing before a waiting page may take its place.</summary>
    public TimeSpan QuietBeforeTakeover { get; set; } = ViewerServer.DefaultQuietBeforeTakeover;

    /// <summary>The pages that play now: they hold a place and get the frame's pictures.</summary>
    public PageSocket[] Pages => _pages;

    /// <summary>
    /// A page whose socket has opened asks for a place: the place kept for its id, the place of its own earlier
    /// page still open (its reload came before the old page's end; that one is closed with
    /// <see cref="ViewerServer.TakenOver"/>), a free place no page waiting longer is owed, or the place of the page
    /// quiet longest once it has been quiet long enough. With none it waits in the line (in the place of its own
    /// earlier page if that one still waits), and is told so.
    /// </summary>
    public PageEntry Enter(PageSocket page)
    {
        var closing = new List<PageSocket>();
        var quiet = 0;
        PageEntry entry;
        lock (_lock)
        {
            if (_stopping)
            {
                return PageEntry.Stopping;
            }
            var now = clock.GetTimestamp();
            Forget(now);
            var held = page.PageId is { } id ? _held.FindIndex(h => h.PageId == id) : -1;
            var earlier = page.PageId is null ? null : Array.Find(_pages, p => p.PageId == page.PageId);
            var waiting = page.PageId is null ? -1 : _line.FindIndex(p => p.PageId == page.PageId);
            if (held >= 0)
            {
                _held.RemoveAt(held);
                Admit(page);
            }
            else if (earlier is not null)
            {
                Drop(earlier);
                closing.Add(earlier);
                Admit(page);
            }
            else if (waiting >= 0)
            {
                closing.Add(_line[waiting]);
                _line[waiting] = page;
            }
            else if (_line.Count >= MaxWaiting)
            {
                return PageEntry.LineFull;
            }
            else
            {
                _line.Add(page);
            }
            quiet = Review(now, closing);
            entry = page.Playing ? PageEntry.Playing : PageEntry.Waiting;
        }
        Close(closing, quiet);
        return entry;
    }

    /// <summary>
    /// A page's socket has ended: a waiting page leaves the line, and the place of a page that played is kept for
    /// its reload (a page that names itself, unless the server stops) or freed for the page next in line.
    /// </summary>
    public void Leave(PageSocket page)
    {
        var closing = new List<PageSocket>();
        var quiet = 0;
        lock (_lock)
        {
            var now = clock.GetTimestamp();
            if (!_line.Remove(page))
            {
                if (Array.IndexOf(_pages, page) < 0)
                {
                    // Its place was passed on already, or it never had one.
                    return;
                }
                Drop(page);
                if (page.PageId is { } id && !_stopping)
                {
                    _held.Add(new Held(id, now));
                }
            }
            quiet = Review(now, closing);
        }
        Close(closing, quiet);
    }

    /// <summary>A page that had missed its keep-alive was heard from: a count down to its take-over is withdrawn.</summary>
    public void Woke() => Wake();

    /// <summary>The server stops: the pages open now, playing or waiting, to be told so; a page that comes from now on learns it at <see cref="Enter"/>.</summary>
    public PageSocket[] Stop()
    {
        lock (_lock)
        {
            _stopping = true;
            _timer?.Dispose();
            _timer = null;
            PageSocket[] all = [.. _pages, .. _line];
            _line.Clear();
            return all;
        }
    }

    /// <summary>The line looks at the clock: a place kept ran out, a page missed its keep-alive, or a quiet page's time is up.</summary>
    private void Wake()
    {
        var closing = new List<PageSocket>();
        var quiet = 0;
        lock (_lock)
        {
            quiet = Review(clock.GetTimestamp(), closing);
        }
        Close(closing, quiet);
    }

    /// <summary>Lets go of the places kept too long for a page that did not come back.</summary>
    private void Forget(long now) => _held.RemoveAll(h => clock.GetElapsedTime(h.Since, now) >= ReloadTime);

    /// <summary>The page plays from now, and counts as heard from now: its time in the line is no quiet of a playing page.</summary>
    private void Admit(PageSocket page)
    {
        page.Joined();
        page.Playing = true;
        _pages = [.. _pages, page];
    }

    private void Drop(PageSocket page)
    {
        page.Playing = false;
        _pages = Array.FindAll(_pages, p => p != page);
    }

    /// <summary>
    /// Under the lock: hands the places that are free, or due from a quiet page, to the pages waiting longest; sets
    /// the timer for the next moment the clock changes either; and tells each waiting page what has changed for it.
    /// Gives how many pages were dropped for their quiet, which join <paramref name="closing"/>.
    /// </summary>
    private int Review(long now, List<PageSocket> closing)
    {
        if (_stopping)
        {
            return 0;
        }
        Forget(now);
        var quiet = 0;
        while (_line.Count > 0)
        {
            if (_pages.Length + _held.Count >= ViewerServer.MaxPages)
            {
                var longest = QuietLongest(now);
                if (longest is null)
                {
                    break;
                }
                Drop(longest);
                closing.Add(longest);
                quiet++;
            }
            var next = _line[0];
            _line.RemoveAt(0);
            Admit(next);
        }
        // The timer first: a page told of a count finds the moment it counts to set already.
        Arm(now);
        for (var i = 0; i < _line.Count; i++)
        {
            Tell(_line[i], i == 0 ? Next(now) : new PageTold(_pages.Length, i, null, 0), now);
        }
        return quiet;
    }

    /// <summary>The page quiet longest, once it has been quiet long enough to give way; null while none has.</summary>
    private PageSocket? QuietLongest(long now)
    {
        PageSocket? longest = null;
        foreach (var p in _pages)
        {
            if (clock.GetElapsedTime(p.LastHeard, now) >= QuietBeforeTakeover && (longest is null || p.LastHeard < longest.LastHeard))
            {
                longest = p;
            }
        }
        return longest;
    }

    /// <summary>
    /// What the page next in line is told: when a place may come to it if the pages that are to give way stay as
    /// they are, the soonest of the end of a place kept (and then how many are kept) and the end of the quiet of a
    /// page that has missed its keep-alive; no time while no place is kept and every page is in use.
    /// </summary>
    private PageTold Next(long now)
    {
        long? due = null;
        var kept = 0;
        foreach (var h in _held)
        {
            var end = h.Since + Ticks(ReloadTime);
            if (due is null || end < due)
            {
                (due, kept) = (end, _held.Count);
            }
        }
        foreach (var p in _pages)
        {
            var end = p.LastHeard + Ticks(QuietBeforeTakeover);
            if (clock.GetElapsedTime(p.LastHeard, now) >= MissedKeepAlive && (due is null || end < due))
            {
                (due, kept) = (end, 0);
            }
        }
        return new PageTold(_pages.Length, 0, due, kept);
    }

    /// <summary>Sends a waiting page what it is told, when that is not what it was told last.</summary>
    private void Tell(PageSocket page, PageTold told, long now)
    {
        if (page.Told is { } before && before == told)
        {
            return;
        }
        page.Told = told;
        var message = PooledMessage.Rent(System.Text.Encoding.UTF8.GetBytes(FullMessage(told, now)));
        page.Enqueue(message);
        message.Release();
    }

    /// <summary>Sets the timer for the next moment the line must look again: only while a page waits.</summary>
    private void Arm(long now)
    {
        long? next = null;
        void Soonest(long at)
        {
            if (at > now && (next is null || at < next))
            {
                next = at;
            }
        }
        if (_line.Count > 0)
        {
            foreach (var h in _held)
            {
                Soonest(h.Since + Ticks(ReloadTime));
            }
            foreach (var p in _pages)
            {
                Soonest(p.LastHeard + Ticks(MissedKeepAlive));
                Soonest(p.LastHeard + Ticks(QuietBeforeTakeover));
            }
        }
        if (next is not { } at)
        {
            _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        _timer ??= clock.CreateTimer(static s => ((PageSlots)s!).Wake(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        // At least a millisecond, the timer's own grain, so a moment a hair away is not asked for again and again.
        var wait = TimeSpan.FromSeconds((double)(at - now) / clock.TimestampFrequency);
        _timer.Change(wait < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : wait, Timeout.InfiniteTimeSpan);
    }

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * clock.TimestampFrequency);

    /// <summary>Outside the lock: closes the pages whose place passed to another, telling them why, so that they neither come back by themselves nor say they lost the connection.</summary>
    private void Close(List<PageSocket> closing, int quiet)
    {
        if (quiet > 0)
        {
            warnings.Once(ViewerWarning.TakenOver, "dropped a page quiet for " + QuietBeforeTakeover.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s to make room for a new one");
        }
        foreach (var p in closing)
        {
            _ = p.CloseWithinAsync(ViewerServer.TakenOver, "taken", ViewerServer.StopTime);
        }
    }

    /// <summary>
    /// The message to a waiting page: <c>{"t":"full","pages":p,"ahead":n,"wait":s,"kept":k}</c>, the pages open
    /// (playing) now, the pages waiting before it (only when there are any), and for the page next in line the
    /// whole seconds, rounded up, until a place may come to it if the pages that are to give way stay as they are
    /// (none while every page is in use), with the number of places kept for pages gone a moment when that time is
    /// the end of one of them.
    /// </summary>
    public string FullMessage(PageTold told, long now)
    {
        var text = "{\"t\":\"full\",\"pages\":" + told.Pages.ToString(CultureInfo.InvariantCulture);
        if (told.Ahead > 0)
        {
            text += ",\"ahead\":" + told.Ahead.ToString(CultureInfo.InvariantCulture);
        }
        if (told.Due is { } due)
        {
            var seconds = Math.Max(0, (int)Math.Ceiling((double)(due - now) / clock.TimestampFrequency));
            text += ",\"wait\":" + seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (told.Kept > 0)
        {
            text += ",\"kept\":" + told.Kept.ToString(CultureInfo.InvariantCulture);
        }
        return text + "}";
    }

    /// <summary>A place kept for the page of an id that went away, since a timestamp of the server's clock.</summary>
    private readonly record struct Held(string PageId, long Since);
}

/// <summary>What came of a page's asking for a place.</summary>
internal enum PageEntry
{
    /// <summary>It has a place and plays.</summary>
    Playing,

    /// <summary>It waits in the line, and has been told so.</summary>
    Waiting,

    /// <summary>The line itself is full: it is told so and closed with "try again later".</summary>
    LineFull,

    /// <summary>The server stops: it is told so as the others were.</summary>
    Stopping,
}

/// <summary>
/// What a waiting page was told: the pages open, how many wait before it, and for the page next in line the
/// moment (a timestamp of the server's clock) a place may come to it, and how many places are kept when that
/// moment is the end of one.
/// </summary>
internal readonly record struct PageTold(int Pages, int Ahead, long? Due, int Kept);
