using System.Globalization;
using System.Net.WebSockets;
using Microsoft.Extensions.Time.Testing;

namespace Platform.Tests.Viewer;

/// <summary>
/// The page places and the line of pages waiting for one, step by step on a test clock: who gets a place that frees
/// and when, whose place is kept while it reloads, and that what each waiting page is told is true at every moment.
/// </summary>
public sealed class PageLineTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly PageSlots _slots;
    // Every page that opened, by name, the latest of a name last; and what was last seen of each.
    private readonly List<(string Name, PageSocket Page)> _pages = [];
    private readonly Dictionary<PageSocket, (bool Playing, PageTold? Told)> _last = [];
    private readonly HashSet<PageSocket> _left = [];
    private readonly HashSet<string> _quiet = [];
    private readonly List<string> _said = [];

    public PageLineTests()
    {
        Engine.Reset();
        _slots = new PageSlots(_clock, new ViewerWarnings());
    }

    public void Dispose()
    {
        _slots.Stop();
        foreach (var (_, page) in _pages)
        {
            page.Dispose();
        }
        Engine.Reset();
    }

    /// <summary>
    /// Sequences of steps, and all that the pages were told or given, in order: "E+" E got a place ("E+A" the
    /// place of A, which was closed as taken over), "E0" E waits next in line with no time it can be told, "E0:10"
    /// next in line and a place may come in 10 s, "E0:10k1" in 10 s, when the one place kept for a page that closed
    /// runs out, "F1" F waits with one page before it; "(3)" after a word when 3 pages play, not 4. Steps: "A" page
    /// A opens its socket; "-A" A's socket ends (a reload, a lost connection, a closed tab); "quiet A" A stops
    /// keeping alive, "hear A" it is heard from again; "5s" the clock moves on a second at a time, every other
    /// open page keeping alive.
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        {
            "a fifth page waits; a playing page that reloads gets its own place back, and meanwhile the waiting one is told a place is kept and for how long",
            "A B C D E -A A -B 2s B -C 9s C -D 10s",
            "A+ B+ C+ D+ E0 E0:10k1(3) A+ E0 E0:10k1(3) B+ E0 E0:10k1(3) C+ E0 E0:10k1(3) E+"
        },
        {
            "two places kept: the first to run out is counted, then the next",
            "A B C D E F -A 4s -B 6s 4s",
            "A+ B+ C+ D+ E0 F1 E0:10k1(3) F1(3) E0:6k2(2) F1(2) E+ F0:4k1(3) F+"
        },
        {
            "two pages wait: the place that frees goes to the older when it is no longer kept, and the newer is told it is next",
            "A B C D E F -D 10s",
            "A+ B+ C+ D+ E0 F1 E0:10k1(3) F1(3) E+ F0"
        },
        {
            "a waiting page that closes leaves the line at once: the page behind it is next, and gets the place that frees",
            "A B C D E F -E -A 10s",
            "A+ B+ C+ D+ E0 F1 F0 F0:10k1(3) F+"
        },
        {
            "a waiting page that reloads before its old socket has ended keeps its turn",
            "A B C D E F E",
            "A+ B+ C+ D+ E0 F1 E0"
        },
        {
            "a page that reloads before its old socket has ended takes over its own place, not a waiting page's turn",
            "A B C D E A",
            "A+ B+ C+ D+ E0 A+A"
        },
        {
            "a page quiet past its keep-alive is counted down to its take-over, to the page next in line only, which takes its place when the minute is up",
            "A B C D quiet A E F 29s 1s 10s 19s 1s",
            "A+ B+ C+ D+ E0 F1 E0:30 E+A F0"
        },
        {
            "a page taken over for its quiet and reloaded at once waits in the line behind the page waiting before it, and its end keeps no place for it",
            "A B C D quiet A E F 29s 1s 10s 19s 1s A",
            "A+ B+ C+ D+ E0 F1 E0:30 E+A F0 A1"
        },
        {
            "a page taken over for its quiet and reloaded at once with no other page waiting waits; no fifth page plays",
            "A B C D quiet A E 30s 30s A 10s",
            "A+ B+ C+ D+ E0 E0:30 E+A A0"
        },
        {
            "a page quiet past its keep-alive that is heard from again withdraws the count",
            "A B C D quiet A 45s E hear A",
            "A+ B+ C+ D+ E0:15 E0"
        },
        {
            "a quiet page and a place kept: the sooner is counted, and the one counted is said",
            "A B C D quiet A 48s E -B 10s",
            "A+ B+ C+ D+ E0:12 E0:10k1(3) E+"
        },
        {
            "a page that names no id waits in the line in its turn",
            "A B C D anon E -anon -A 10s",
            "A+ B+ C+ D+ anon0 E1 E0 E0:10k1(3) E+"
        },
        {
            "a page that names no id has no place kept: its place goes at once to the page waiting",
            "A B C anon E -anon",
            "A+ B+ C+ anon+ E0 E+"
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_sequence_gives_each_place_to_the_page_owed_it_and_tells_each_waiting_page_the_truth(string what, string steps, string said)
    {
        Assert.NotEmpty(what);
        Run(steps);

        Assert.Equal(said, string.Join(' ', _said));
    }

    [Fact]
    public void A_line_of_the_most_pages_it_keeps_turns_the_next_away_until_one_leaves()
    {
        Run("A B C D");
        var words = Enumerable.Range(0, PageSlots.MaxWaiting).Select(i => "W" + i.ToString(CultureInfo.InvariantCulture));
        Run(string.Join(' ', words));
        Assert.Equal(PageEntry.LineFull, _slots.Enter(Page("X")));

        Run("-W3 X");
        Assert.Equal("X63", _said[^1]);
    }

    [Fact]
    public void A_stopping_server_hands_back_the_pages_that_play_and_wait_and_lets_no_page_in_after()
    {
        Run("A B C D E F");
        var pages = _slots.Stop();

        Assert.Equal(["A", "B", "C", "D", "E", "F"], pages.Select(p => _pages.Single(n => n.Page == p).Name));
        // The place of a page that goes while the game stops is kept for no one: not even its own reload comes in.
        _slots.Leave(Latest("A"));
        _slots.Leave(Latest("E"));
        Assert.Equal(PageEntry.Stopping, _slots.Enter(Page("G")));
        Assert.Equal(PageEntry.Stopping, _slots.Enter(Page("A")));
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
            else if (w == "hear")
            {
                _quiet.Remove(words[++i]);
                Latest(words[i]).Heard();
            }
            else if (w.EndsWith('s') && int.TryParse(w[..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
            {
                for (var s = 0; s < seconds; s++)
                {
                    _clock.Advance(TimeSpan.FromSeconds(1));
                    foreach (var (name, page) in _pages)
                    {
                        if (page.Playing && !_quiet.Contains(name))
                        {
                            page.Heard();
                        }
                    }
                    Note();
                }
            }
            else if (w.StartsWith('-'))
            {
                var page = Latest(w[1..]);
                _left.Add(page);
                _slots.Leave(page);
            }
            else
            {
                _quiet.Remove(w);
                _slots.Enter(Page(w));
            }
            Note();
        }
    }

    private PageSocket Page(string name)
    {
        var page = new PageSocket(_pages.Count + 1, WebSocket.CreateFromStream(Stream.Null, new WebSocketCreationOptions { IsServer = true }), name == "anon" ? null : name, _clock)
        {
            Woke = _slots.Woke,
        };
        _pages.Add((name, page));
        return page;
    }

    private PageSocket Latest(string name) => _pages.Last(p => p.Name == name).Page;

    /// <summary>
    /// Notes, in the order the pages opened, each page newly given a place (and whose place it took), then each
    /// waiting page told something new; a page whose place was taken has its socket end, as the close it was sent
    /// ends it, and what that end gives or tells is noted after. Checks that no more pages play than there are
    /// places, and that each waiting page's count of open pages is true.
    /// </summary>
    private void Note()
    {
        var closed = _pages.Where(p => !_left.Contains(p.Page) && p.Page.Socket.State != WebSocketState.Open).ToList();
        var taken = closed.Where(p => _last.TryGetValue(p.Page, out var l) && l.Playing).ToList();
        var changed = _pages.Where(p => !_left.Contains(p.Page) && !closed.Contains(p) && (!_last.TryGetValue(p.Page, out var l) || l != (p.Page.Playing, p.Page.Told))).ToList();
        foreach (var (name, page) in changed.Where(p => p.Page.Playing))
        {
            _said.Add(name + "+" + (taken.Count > 0 ? taken[0].Name : ""));
        }
        foreach (var (name, page) in changed.Where(p => !p.Page.Playing && p.Page.Told is not null))
        {
            _said.Add(name + Told(page.Told!.Value));
        }
        foreach (var (_, page) in closed)
        {
            _left.Add(page);
        }
        Assert.True(_slots.Pages.Length <= ViewerServer.MaxPages, _slots.Pages.Length + " pages play");
        foreach (var (_, page) in _pages)
        {
            _last[page] = (page.Playing, page.Told);
            if (!page.Playing && !_left.Contains(page) && page.Told is { } told)
            {
                Assert.Equal(_slots.Pages.Length, told.Pages);
            }
        }
        // What the ends themselves give or tell is noted as any other step's.
        if (closed.Count > 0)
        {
            foreach (var (_, page) in closed)
            {
                _slots.Leave(page);
            }
            Note();
        }
    }

    private string Told(PageTold t)
    {
        var text = t.Ahead.ToString(CultureInfo.InvariantCulture);
        if (t.Due is { } due)
        {
            text += ":" + Math.Ceiling((double)(due - _clock.GetTimestamp()) / _clock.TimestampFrequency).ToString(CultureInfo.InvariantCulture);
        }
        if (t.Kept > 0)
        {
            text += "k" + t.Kept.ToString(CultureInfo.InvariantCulture);
        }
        return text + (t.Pages != ViewerServer.MaxPages ? "(" + t.Pages.ToString(CultureInfo.InvariantCulture) + ")" : "");
    }
}
