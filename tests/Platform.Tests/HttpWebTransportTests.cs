/*
 * Runs HttpWebTransport, installed as the engine's web service, against an HttpListener on a free
 * loopback port. A test usually starts ServeOne first, so that one request will be answered, then
 * awaits the request's Send and calls Engine.Tick, which is the step that puts the outcome on the
 * request object. ServeOne notes what reached the server in _seen, which is read once the serving
 * task has been awaited. The tests for a dead and for a silent server start no ServeOne, and so
 * get a network error instead of a code.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform;

namespace Platform.Tests;

/// <summary>The real transport against a server on the loopback address.</summary>
public sealed class HttpWebTransportTests : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly string _base;
    /// <summary>
    /// Filled by ServeOne, one entry for each request it answers; a missing content type is kept as
    /// an empty text.
    /// </summary>
    private readonly List<(string Method, string Path, string ContentType, string Body)> _seen = [];

    public HttpWebTransportTests()
    {
        Engine.Reset(new EngineOptions { Web = new HttpWebTransport() });
        var port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_base);
        _server.Start();
    }

    public void Dispose()
    {
        _server.Close();
        Engine.Reset();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is released again before returning because
        // the listener's prefix needs a concrete number to bind itself.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeOne(int status, string reply)
    {
        var ctx = await _server.GetContextAsync();
        using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
        _seen.Add((ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType ?? "", await reader.ReadToEndAsync()));
        ctx.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(reply);
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    [Fact]
    public async Task A_get_comes_back_on_the_main_thread_with_its_code_and_text()
    {
        var serve = ServeOne(200, "country KOR");
        using var www = WebRequest.Get(_base + "self");
        await www.Send();
        await serve;
        // The reply has already been sent and received here, yet the request must not look done:
        // the result is handed over only by the tick below, on the main thread.
        Assert.False(www.IsDone);

        Engine.Tick();

        Assert.True(www.IsDone);
        Assert.Equal(200, www.ResponseCode);
        Assert.Equal("country KOR", www.Text);
        Assert.Equal("", www.Error);
        Assert.Equal(("GET", "/self"), (_seen[0].Method, _seen[0].Path));
    }

    [Fact]
    public async Task A_post_sends_its_raw_body_with_its_content_type_and_an_error_status_sets_the_http_flag()
    {
        var serve = ServeOne(404, "missing");
        using var www = WebRequest.Post(_base + "award", "{\"점수\":1}", "application/json");
        await www.Send();
        await serve;
        Engine.Tick();

        Assert.Equal(("POST", "application/json", "{\"점수\":1}"), (_seen[0].Method, _seen[0].ContentType, _seen[0].Body));
        Assert.True(www.IsHttpError);
        Assert.False(www.IsNetworkError);
        Assert.Equal(404, www.ResponseCode);
        Assert.NotEqual("", www.Error);
    }

    [Fact]
    public async Task No_server_gives_a_network_error_and_no_code()
    {
        // With the listener closed nothing accepts on the port, so the connection itself fails and
        // there is no status to report.
        _server.Close();
        using var www = WebRequest.Get(_base + "self");
        await www.Send();
        Engine.Tick();

        Assert.True(www.IsNetworkError);
        Assert.Equal(0, www.ResponseCode);
        Assert.NotEqual("", www.Error);
    }

    [Fact]
    public async Task A_silent_server_runs_into_the_time_out()
    {
        // The listener is running but no ServeOne was started, so the request is never answered
        // and only its own time-out can end it.
        using var www = WebRequest.Get(_base + "slow");
        www.Timeout = 1;
        await www.Send();
        Engine.Tick();

        Assert.True(www.IsNetworkError);
        Assert.Equal("Request timeout", www.Error);
    }

    [Fact]
    public async Task An_answer_after_the_request_was_released_is_dropped()
    {
        var serve = ServeOne(200, "late");
        var www = WebRequest.Get(_base + "self");
        var sent = www.Send();
        await serve;
        // Released after the server has answered but before the tick that would deliver the
        // answer; that tick must leave the request untouched.
        www.Dispose();
        await sent;
        Engine.Tick();

        Assert.False(www.IsDone);
        Assert.Equal("", www.Text);
    }
}
