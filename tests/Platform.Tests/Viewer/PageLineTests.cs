using System.Globalization;
using System.Net.WebSockets;
using Microsoft.Extensions.Time.Testing;

namespace Platform.Tests.Viewer;

/// <summary>
/// The page places and the line of pages waiting for one, step by step on a test clock: who gets a place that frees,
/// whose place is kept while it reloads, and that what each waiting page is told comes true.
/// </summary>
public sealed class PageLineTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly PageSlots _slots;
    private readonly Dictionary<string, (PageSlot Slot, PageSocket Page)> _open = [];
    private readonly HashSet<string> _quiet = [];
    private readonly List<string> _said = [];

    public PageLineTests()
    {
        Engine.Reset();
        _slots = new PageSlots(_clock, new ViewerWarnings());
    }

    public void Dispose()
    {
        foreach (var (_, page) in _open.Values)
        {
            page.Dispose();
        }
        Engine.Reset();
    }

    /// <summary>
    /// Sequences of steps, and what the pages that asked for a place were answered, in order: "E+" E got a place
    /// ("E+A" the place of A, which was closed as taken over), "E0" E waits next in line with no time it can be
    /// told, "E0:10" next in line and a place may come in 10 s, "F1" F waits with one page before it. Steps:
    /// "A" page A asks; "-A" A goes away (its socket ends: a reload, a lost connection or a closed tab); "quiet A"
    /// A stops keeping alive; "5s" the clock moves on, every other open page keeping alive.
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        {
            "four pages play and a fifth waits; each of four reloads of a playing page gets its own place back",
            "A B C D E -A E A E 2s -B E B E 3s -C E C E -D 9s E D E",
            "A+ B+ C+ D+ E0 E0:10 A+ E0 E0:10 B+ E0 E0:10 C+ E0 E0:1 D+ E0"
        },
        {
            "two pages wait: the place that frees goes to the older, and the newer is told it waits behind it",
            "A B C D E F -D 5s F E 5s F E F",
            "A+ B+ C+ D+ E0 F1 F1 E0:5 F1 E+ F0"
        },
        {
            "two pages wait, the older asking last: the freed place waits for it and the newer stays second",
            "A B C D E F -D 10s F F E F",
            "A+ B+ C+ D+ E0 F1 F1 F1 E+ F0"
        },
        {
            "a waiting page that stops asking leaves the line, and the page behind it is next",
            "A B C D E F 5s F 5s F 5s F -A 10s F",
            "A+ B+ C+ D+ E0 F1 F1 F1 F0 F+"
        },
        {
            "a page back within the kept time has its place; one back later waits, the place gone to the page waiting",
            "A B C D -A 9s A -A 10s E A",
            "A+ B+ C+ D+ A+ E+ A0"
        },
        {
            "a page that reloads before its old socket has ended takes over its own place, not a waiting page's turn",
            "A B C D E A E",
            "A+ B+ C+ D+ E0 A+A E0"
        },
        {
            "a quiet page's place goes to the page waiting longest when its minute is up, and is counted down to it only",
            "A B C D quiet A 35s E F 10s F E 14s F E 1s F E F",
            "A+ B+ C+ D+ E0:25 F1 F1 E0:15 F1 E0:1 F1 E+A F0"
        },
        {
            "with no page waiting a freed place, once no longer kept, goes to whoever asks; a page waiting is told when",
            "A B C D -B E 10s E",
            "A+ B+ C+ D+ E0:10 E+"
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_sequence_gives_each_place_to_the_page_owed_it_and_tells_each_waiting_page_the_truth(string what, string steps, string answered)
    {
        Assert.NotEmpty(what);
        Run(steps);

        Assert.Equal(answered, string.Join(' ', _said));
        Assert.True(_slots.Pages.Length <= ViewerServer.MaxPages);
    }

    /// <summary>
    /// A page that names no id ("anon": an old page, a script) waits behind every page in line, as it has no place in
    /// it, is told when only once no page waits, and has no place kept when it goes.
    /// </summary>
    [Fact]
    public void A_page_without_a_name_waits_behind_the_line_and_has_no_place_kept()
    {
        Run("A B C D E anon -A 10s E -B anon 10s anon -anon F");

        Assert.Equal("A+ B+ C+ D+ E0 anon1 E+ anon0:10 anon+ F+", string.Join(' ', _said));
    }

    [Fact]
    public void A_place_let_go_while_the_game_stops_is_kept_for_no_one()
    {
        Run("A B C D");
        _slots.Stop();
        Run("-A -B E F");

        Assert.Equal("A+ B+ C+ D+ E+ F+", string.Join(' ', _said));
    }

    private void Run(string steps)
    {
        var words = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
        {
            var w = words[i];
            if (w == "quiet")
            {
                _quiet.Add(words[++i]);
            }
            else if (w.EndsWith('s') && int.TryParse(w[..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
            {
                _clock.Advance(TimeSpan.FromSeconds(seconds));
                foreach (var (name, (_, page)) in _open)
                {
                    if (!_quiet.Contains(name))
                    {
                        page.Heard();
                    }
                }
            }
            else if (w.StartsWith('-'))
            {
                Leave(w[1..]);
            }
            else
            {
                _said.Add(Ask(w));
            }
        }
    }

    /// <summary>The page asks for a place, as a page's socket does when it opens.</summary>
    private string Ask(string shown)
    {
        var name = shown == "anon" ? null : shown;
        var before = _slots.Pages;
        var slot = _slots.Take(name, out var told);
        if (slot is null)
        {
            return shown + told.Ahead.ToString(CultureInfo.InvariantCulture)
                + (told.Wait is { } wait ? ":" + Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture) : "");
        }
        var taken = _open.Where(o => before.Contains(o.Value.Page) && !_slots.Pages.Contains(o.Value.Page)).Select(o => o.Key).SingleOrDefault();
        if (taken is not null)
        {
            // Closed as taken over: its socket's end lets the place go, which has passed on already.
            var (oldSlot, oldPage) = _open[taken];
            _open.Remove(taken);
            _slots.Release(oldSlot);
            oldPage.Dispose();
        }
        var page = new PageSocket(_open.Count + 1, WebSocket.CreateFromStream(Stream.Null, new WebSocketCreationOptions { IsServer = true }), slot, _clock);
        _slots.Join(page);
        _quiet.Remove(shown);
        _open[shown] = (slot, page);
        return shown + "+" + taken;
    }

    /// <summary>The page's socket ends, and with it its hold on its place.</summary>
    private void Leave(string name)
    {
        var (slot, page) = _open[name];
        _open.Remove(name);
        _slots.Leave(page);
        _slots.Release(slot);
        page.Dispose();
    }
}
