/*
 * Runs each request on a pool thread and posts its outcome to the main thread, where Complete or
 * Fail sets it. Send returns the task of Exchange, which sends the message and reads the whole
 * body under one token, so that task ends before the posted outcome is applied.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Platform;

/// <summary>Real HTTP through one shared client; each answer is posted to <see cref="MainThread"/>.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    /// <summary>
    /// HttpClient's default limit of 100 seconds would cut off requests that ask for longer or for
    /// none.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public Task Send(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Task.Run(() => Exchange(request));
    }

    private static async Task Exchange(WebRequest request)
    {
        CancellationToken abort;
        try
        {
            // A request disposed before this pool thread starts throws here, and is then dropped
            // unsent.
            abort = request.AbortToken;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        if (request.Timeout > 0)
        {
            limit.CancelAfter(TimeSpan.FromSeconds(request.Timeout));
        }
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            if (request.Body is not null)
            {
                message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
                if (!string.IsNullOrEmpty(request.ContentType))
                {
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
                }
            }
            using var response = await Client.SendAsync(message, limit.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            // A status such as 404 also comes this way; Complete marks it as an HTTP error.
            MainThread.Post(() => request.Complete(code, text));
        }
        catch (OperationCanceledException)
        {
            // Disposal and the time limit both cancel the linked token; only the time limit leaves
            // abort unset, and only it is reported.
            if (!abort.IsCancellationRequested)
            {
                MainThread.Post(() => request.Fail("Request timeout"));
            }
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or ObjectDisposedException or FormatException or UriFormatException or IOException)
        {
            var error = e.Message;
            MainThread.Post(() => request.Fail(error));
        }
    }
}
