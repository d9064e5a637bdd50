using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Platform;

/// <summary>
/// The <see cref="ViewerServer.MaxPages"/> page places, the pages that hold them and the pages waiting for one.
/// A page names itself by an id it keeps across its own reloads. A page that goes away keeps its place for
/// <see cref="ReloadTime"/>, so its reload or its reconnection finds it again. A page that finds every place
/// taken joins the line of waiting pages; a place that frees, or the place of the page quiet longest once that
/// one has sent nothing for <see cref="QuietBeforeTakeover"/> (closed with <see cref="ViewerServer.TakenOver"/>),
/// goes to the page that has waited longest. A waiting page is told how many wait before it and, when it is next,
/// when a place may come to it.
/// </summary>
internal sealed class PageSlots(TimeProvider clock, ViewerWarnings warnings)
{
    /// <summary>How long the place of a page that went away is kept for that page's reload or reconnection.</summary>
    public static readonly TimeSpan ReloadTime = TimeSpan.FromSeconds(10);

    /// <summary>The longest a waiting page leaves between two asks (its own timer says so too).</summary>
    public static readonly TimeSpan AskInterval = TimeSpan.FromSeconds(5);

    /// <summary>A waiting page that has not asked for this long has gone away, and leaves the line.</summary>
    public static readonly TimeSpan WaitingForgotten = 3 * AskInterval;

    /// <summary>
    /// The longest line kept: a player opens a few pages, so more is a script knocking with ever new ids, whose
    /// further pages wait behind the line as pages without an id do.
    /// </summary>
    public const int MaxWaiting = 64;

    private readonly Lock _lock = new();
    // Replaced whole on every join and leave, so the frame reads it without a lock or an allocation.
    private volatile PageSocket[] _pages = [];
    // The waiting pages in the order they first asked; guarded by _lock.
    private readonly List<Waiting> _line = [];
    // Places kept for pages gone a moment, counted in _open; guarded by _lock.
    private readonly List<Held> _held = [];
    // Page places taken, sockets still being accepted and places held included; guarded by _lock.
    private int _open;
    // Set once the server stops; guarded by _lock.
    private bool _stopping;

    /// <summary>How long a page must have sent nothing before a new page may take its slot when all are taken.</summary>
    public TimeSpan QuietBeforeTakeover { get; set; } = ViewerServer.DefaultQuietBeforeTakeover;

    /// <summary>The pages open now.</summary>
    public PageSocket[] Pages => _pages;

    /// <summary>
    /// A place for the page named <paramref name="pageId"/> (null: a page that names none, which has no place in
    /// the line and none kept for it): the place kept for it, the place of its own earlier page still open (its
    /// reload came before the old page's end), a free place no page waiting longer is owed, or the place of the
    /// page quiet longest once it has been quiet long enough (that page is closed with
    /// <see cref="ViewerServer.TakenOver"/>). Silent sockets thus hold no place for ever, while a player's page
    /// that plays keeps its own. With none, the page waits in the line and <paramref name="told"/> says what it is
    /// to be told.
    /// </summary>
    public PageSlot? Take(string? pageId, out PageWait told)
    {
        PageSocket? taken = null;
        var quiet = false;
        told = default;
        lock (_lock)
        {
            var now = clock.GetTimestamp();
            Forget(now);
            if (pageId is not null)
            {
                var held = _held.FindIndex(h => h.PageId == pageId);
                if (held >= 0)
                {
                    _held.RemoveAt(held);
                    _line.RemoveAll(w => w.PageId == pageId);
                    return new PageSlot(pageId);
                }
                taken = Array.Find(_pages, c => c.Slot.PageId == pageId);
            }
            if (taken is null)
            {
                var place = pageId is null ? -1 : _line.FindIndex(w => w.PageId == pageId);
                var ahead = place >= 0 ? place : _line.Count;
                var free = ViewerServer.MaxPages - _open;
                if (ahead < free)
                {
                    _open++;
                    _line.RemoveAll(w => w.PageId == pageId);
                    return new PageSlot(pageId);
                }
                var dropped = QuietPages(now);
                if (ahead >= free + dropped.Count)
                {
                    if (pageId is not null && place < 0 && _line.Count < MaxWaiting)
                    {
                        _line.Add(new Waiting(pageId, now));
                    }
                    else if (place >= 0)
                    {
                        _line[place] = _line[place] with { LastAsked = now };
                    }
                    // Only the page next in line is told when: the pages before it take the places that come first.
                    told = new PageWait(ahead, ahead == 0 ? Due(now) : null);
                    return null;
                }
                _line.RemoveAll(w => w.PageId == pageId);
                taken = dropped[0];
                quiet = true;
            }
            // The place passes to the newcomer: the dropped page's own release must neither free it again nor keep it.
            taken.Slot.Released = true;
            _pages = Array.FindAll(_pages, c => c != taken);
        }
        if (quiet)
        {
            warnings.Once(ViewerWarning.TakenOver, "dropped a page quiet for " + QuietBeforeTakeover.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s to make room for a new one");
        }
        // Told why, so that it neither takes the game back by itself nor says it lost the connection.
        _ = taken.CloseWithinAsync(ViewerServer.TakenOver, "taken", ViewerServer.StopTime);
        return new PageSlot(pageId);
    }

    /// <summary>Lets go of the waiting pages that stopped asking and of the places kept too long for a page that did not come back.</summary>
    private void Forget(long now)
    {
        _line.RemoveAll(w => clock.GetElapsedTime(w.LastAsked, now) >= WaitingForgotten);
        _open -= _held.RemoveAll(h => clock.GetElapsedTime(h.Since, now) >= ReloadTime);
    }

    /// <summary>The pages quiet long enough to give way, the one quiet longest first.</summary>
    private List<PageSocket> QuietPages(long now)
    {
        var quiet = new List<PageSocket>();
        foreach (var c in _pages)
        {
            if (clock.GetElapsedTime(c.LastHeard, now) >= QuietBeforeTakeover)
            {
                quiet.Add(c);
            }
        }
        quiet.Sort((a, b) => a.LastHeard.CompareTo(b.LastHeard));
        return quiet;
    }

    /// <summary>
    /// When a place may come to the page next in line, if the pages that are to give way stay as they are: the
    /// soonest end of a place kept for a page gone a moment, or of the quiet of a page that has missed its
    /// keep-alive; null while no place is kept and every page is heard from at its keep-alive, as none of them is
    /// going to give way (a page still joining counts as just heard from).
    /// </summary>
    private TimeSpan? Due(long now)
    {
        TimeSpan? due = null;
        foreach (var h in _held)
        {
            var left = ReloadTime - clock.GetElapsedTime(h.Since, now);
            if (due is null || left < due)
            {
                due = left;
            }
        }
        foreach (var c in _pages)
        {
            var quiet = clock.GetElapsedTime(c.LastHeard, now);
            // A keep-alive that is late by a whole interval is not coming: from then on the count is true.
            if (quiet > 2 * ViewerServer.KeepAliveInterval && (due is null || QuietBeforeTakeover - quiet < due))
            {
                due = QuietBeforeTakeover - quiet;
            }
        }
        return due;
    }

    /// <summary>
    /// Frees a place, unless a page that took it over already holds it; the place of a page that named itself is
    /// kept for its reload for <see cref="ReloadTime"/> first, unless the server stops.
    /// </summary>
    public void Release(PageSlot slot)
    {
        lock (_lock)
        {
            if (slot.Released)
            {
                return;
            }
            slot.Released = true;
            if (slot.PageId is { } id && !_stopping)
            {
                _held.Add(new Held(id, clock.GetTimestamp()));
            }
            else
            {
                _open--;
            }
        }
    }

    /// <summary>A page whose socket is open now gets the frame's pictures; false once the server stops, as its page must be told.</summary>
    public bool Join(PageSocket page)
    {
        lock (_lock)
        {
            _pages = [.. _pages, page];
            return !_stopping;
        }
    }

    /// <summary>The server stops: the pages open now, to be told so; a page that joins from now on learns it at <see cref="Join"/>.</summary>
    public PageSocket[] Stop()
    {
        lock (_lock)
        {
            _stopping = true;
            return _pages;
        }
    }

    public void Leave(PageSocket page)
    {
        lock (_lock)
        {
            _pages = Array.FindAll(_pages, c => c != page);
        }
    }

    /// <summary>
    /// Tells a page that found every place taken why, and when it may have one: the socket is opened only to say
    /// so in one message (see <see cref="FullMessage"/>) and is closed at once with "try again later".
    /// </summary>
    public static async Task RefuseFullAsync(HttpContext context, PageWait told, TimeSpan messageTime)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        bound.CancelAfter(messageTime);
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await socket.SendAsync(Encoding.UTF8.GetBytes(FullMessage(told)), WebSocketMessageType.Text, true, bound.Token).ConfigureAwait(false);
            await socket.CloseOutputAsync(ViewerServer.TryAgainLater, "full", bound.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // A page that went away meanwhile needs no reason.
        }
    }

    /// <summary>
    /// The message to a page refused for want of a place: <c>{"t":"full","pages":4,"ahead":n,"wait":s}</c>, the
    /// pages open, the pages waiting before it (only when there are any), and for the page next in line the whole
    /// seconds, rounded up, until a place may come to it if the pages that are to give way stay as they are;
    /// without <c>wait</c> while none is due, so the page waits for one to close.
    /// </summary>
    public static string FullMessage(PageWait told)
    {
        var text = "{\"t\":\"full\",\"pages\":" + ViewerServer.MaxPages.ToString(CultureInfo.InvariantCulture);
        if (told.Ahead > 0)
        {
            text += ",\"ahead\":" + told.Ahead.ToString(CultureInfo.InvariantCulture);
        }
        if (told.Wait is { } due)
        {
            var seconds = Math.Max(0, (int)Math.Ceiling(due.TotalSeconds));
            text += ",\"wait\":" + seconds.ToString(CultureInfo.InvariantCulture);
        }
        return text + "}";
    }

    /// <summary>A page waiting for a place: its id and when it last asked, as a timestamp of the server's clock.</summary>
    private readonly record struct Waiting(string PageId, long LastAsked);

    /// <summary>A place kept for the page of an id that went away, since a timestamp of the server's clock.</summary>
    private readonly record struct Held(string PageId, long Since);
}

/// <summary>What a page refused for want of a place is told: how many pages wait before it, and when a place may come to it.</summary>
internal readonly record struct PageWait(int Ahead, TimeSpan? Wait);

/// <summary>
/// One of the <see cref="ViewerServer.MaxPages"/> page places, of the page that names itself <see cref="PageId"/>
/// (null: it named none); released once, by its page or by the page that took it over.
/// </summary>
internal sealed class PageSlot(string? pageId = null)
{
    public bool Released;

    public string? PageId { get; } = pageId;
}
