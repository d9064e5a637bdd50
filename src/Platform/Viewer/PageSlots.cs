using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Platform;

/// <summary>
/// The <see cref="ViewerServer.MaxPages"/> page slots and the pages that hold them. One page more takes the slot of
/// the page that has been quiet longest, once that one has sent nothing for <see cref="QuietBeforeTakeover"/> (that
/// page is closed with <see cref="ViewerServer.TakenOver"/>), and is otherwise told so, and when it may take over
/// if a page has stopped keeping alive, then closed.
/// </summary>
internal sealed class PageSlots(TimeProvider clock, ViewerWarnings warnings)
{
    private readonly Lock _lock = new();
    // Replaced whole on every join and leave, so the frame reads it without a lock or an allocation.
    private volatile PageSocket[] _pages = [];
    // Page slots taken, sockets still being accepted included; guarded by _lock.
    private int _open;
    // Set once the server stops; guarded by _lock.
    private bool _stopping;

    /// <summary>How long a page must have sent nothing before a new page may take its slot when all are taken.</summary>
    public TimeSpan QuietBeforeTakeover { get; set; } = ViewerServer.DefaultQuietBeforeTakeover;

    /// <summary>The pages open now.</summary>
    public PageSocket[] Pages => _pages;

    /// <summary>
    /// A free page slot, or the slot of the page quiet longest once it has been quiet long enough (that page is
    /// closed with <see cref="ViewerServer.TakenOver"/>), or null. Silent sockets thus hold no slot for ever, while a
    /// player's page that plays keeps its own. With none, <paramref name="wait"/> is how long the page quiet longest has left before its slot may be taken,
    /// if it stays quiet; or null while every page is heard from at its keep-alive, as none of them is going to give
    /// way (a page still joining counts as just heard from).
    /// </summary>
    public PageSlot? Take(out TimeSpan? wait)
    {
        PageSocket? taken = null;
        wait = null;
        lock (_lock)
        {
            if (_open < ViewerServer.MaxPages)
            {
                _open++;
                return new PageSlot();
            }
            var now = clock.GetTimestamp();
            foreach (var c in _pages)
            {
                if (clock.GetElapsedTime(c.LastHeard, now) >= QuietBeforeTakeover && (taken is null || c.LastHeard < taken.LastHeard))
                {
                    taken = c;
                }
            }
            if (taken is null)
            {
                foreach (var c in _pages)
                {
                    var quiet = clock.GetElapsedTime(c.LastHeard, now);
                    // A keep-alive that is late by a whole interval is not coming: from then on the count is true.
                    if (quiet > 2 * ViewerServer.KeepAliveInterval && (wait is null || QuietBeforeTakeover - quiet < wait))
                    {
                        wait = QuietBeforeTakeover - quiet;
                    }
                }
                return null;
            }
            // The slot passes to the newcomer: the dropped page's own release must not free it again.
            taken.Slot.Released = true;
            _pages = Array.FindAll(_pages, c => c != taken);
        }
        warnings.Once(ViewerWarning.TakenOver, "dropped a page quiet for " + QuietBeforeTakeover.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s to make room for a new one");
        // Told why, so that it neither takes the game back by itself nor says it lost the connection.
        _ = taken.CloseWithinAsync(ViewerServer.TakenOver, "taken", ViewerServer.StopTime);
        return new PageSlot();
    }

    /// <summary>Frees a slot, unless a page that took it over already holds it.</summary>
    public void Release(PageSlot slot)
    {
        lock (_lock)
        {
            if (!slot.Released)
            {
                slot.Released = true;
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
    /// Tells a page that found every slot taken why, and when it may have one: the socket is opened only to say
    /// so in one message (see <see cref="FullMessage"/>) and is closed at once with "try again later".
    /// </summary>
    public static async Task RefuseFullAsync(HttpContext context, TimeSpan? wait, TimeSpan messageTime)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        bound.CancelAfter(messageTime);
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await socket.SendAsync(Encoding.UTF8.GetBytes(FullMessage(wait)), WebSocketMessageType.Text, true, bound.Token).ConfigureAwait(false);
            await socket.CloseOutputAsync(ViewerServer.TryAgainLater, "full", bound.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // A page that went away meanwhile needs no reason.
        }
    }

    /// <summary>
    /// The message to a page refused for want of a slot: <c>{"t":"full","pages":4,"wait":s}</c>, the pages open
    /// and the whole seconds, rounded up, until the page quiet longest may be replaced if it stays quiet; without
    /// <c>wait</c> while every page keeps alive, so the page waits for one to close.
    /// </summary>
    public static string FullMessage(TimeSpan? wait)
    {
        var head = "{\"t\":\"full\",\"pages\":" + ViewerServer.MaxPages.ToString(CultureInfo.InvariantCulture);
        if (wait is not { } due)
        {
            return head + "}";
        }
        var seconds = Math.Max(0, (int)Math.Ceiling(due.TotalSeconds));
        return head + ",\"wait\":" + seconds.ToString(CultureInfo.InvariantCulture) + "}";
    }
}

/// <summary>One of the <see cref="ViewerServer.MaxPages"/> page slots; released once, by its page or by the page that took it over.</summary>
internal sealed class PageSlot
{
    public bool Released;
}
