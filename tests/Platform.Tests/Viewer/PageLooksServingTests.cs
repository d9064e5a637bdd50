/*
 * Gives the server a Looks function that counts its calls or throws, then asks for /looks.json
 * from several clients' requests at once and again later. The answers and the count together show
 * when the function ran and how often. AskAsync does the asking, checks that each answer is 200
 * even where the looks failed, and returns the bodies.
 */
using System.Net;

namespace Platform.Tests.Viewer;

/// <summary>The page's looks are made when the first page asks for them, once; looks that cannot be made leave the page drawing boxes.</summary>
public sealed class PageLooksServingTests : IDisposable
{
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    public PageLooksServingTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private static async Task<string[]> AskAsync(ViewerServer server, int pages)
    {
        using var client = new HttpClient { Timeout = Hang };
        // Select is lazy; Task.WhenAll runs through it and starts all the requests before awaiting
        // any, so they can overlap on the server.
        var asks = Enumerable.Range(0, pages).Select(async _ =>
        {
            using var answer = await client.GetAsync(new Uri(server.Address!, "/looks.json"));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            return await answer.Content.ReadAsStringAsync();
        });
        return await Task.WhenAll(asks);
    }

    [Fact]
    public async Task The_looks_are_made_when_the_first_page_asks_and_once_for_all_pages()
    {
        // The count goes into the JSON itself, so an answer from a second making would read 2
        // instead of 1. It is raised with Interlocked because overlapping requests might call the
        // function from different threads.
        var made = 0;
        await using var server = new ViewerServer(0) { Looks = () => "{\"sprites\":{\"n\":" + Interlocked.Increment(ref made) + "}}" };
        await server.StartAsync();
        using (var client = new HttpClient { Timeout = Hang })
        {
            Assert.Contains("<canvas", await client.GetStringAsync(server.Address), StringComparison.Ordinal);
        }
        // The page itself has been served by now, and that alone must not make the looks.
        Assert.Equal(0, Volatile.Read(ref made));

        var first = await AskAsync(server, 4);
        var later = await AskAsync(server, 1);

        Assert.All(first.Concat(later), looks => Assert.Equal("{\"sprites\":{\"n\":1}}", looks));
        Assert.Equal(1, Volatile.Read(ref made));
    }

    [Fact]
    public async Task Looks_that_cannot_be_made_are_served_empty_with_one_warning()
    {
        await using var server = new ViewerServer(0) { Looks = () => throw new InvalidOperationException("no looks today") };
        await server.StartAsync();

        // Two requests together and one afterwards share the single warning checked below, so a
        // later request does not log the failure again.
        var looks = (await AskAsync(server, 2)).Concat(await AskAsync(server, 1));

        Assert.All(looks, l => Assert.Equal("{}", l));
        Assert.Single(Engine.DevConsole.Recent, l => l.Text.Contains("looks could not be made (no looks today)", StringComparison.Ordinal));
    }
}
