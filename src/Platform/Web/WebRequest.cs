namespace Platform;

/// <summary>
/// One HTTP exchange, polled per frame: make it with <see cref="Get"/> or <see cref="Post"/>, <see cref="Send"/>
/// it, then test <see cref="IsDone"/> each frame (a step may yield the request itself). The answer is set on
/// the main thread. Disposing releases it: an answer that arrives afterwards is dropped.
/// </summary>
public sealed class WebRequest : IWaitCondition, IDisposable
{
    private readonly CancellationTokenSource _abort = new();

    private WebRequest(string method, string url, string? body, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Method = method;
        Url = url;
        Body = body;
        ContentType = contentType;
    }

    public static WebRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST whose body goes out as its UTF-8 bytes with exactly this content type.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json")
        => new("POST", url, body ?? "", contentType);

    public string Method { get; }

    public string Url { get; }

    public string? Body { get; }

    public string? ContentType { get; }

    /// <summary>Seconds before the request gives up with a network error; 0 waits as long as the transport does.</summary>
    public int Timeout { get; set; }

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>No answer came: no connection, a time-out, a bad address.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An answer came with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>Empty on success; otherwise what went wrong.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The answer's body as text; empty when none came.</summary>
    public string Text { get; private set; } = "";

    public bool IsDisposed { get; private set; }

    public bool KeepWaiting => !IsDone && !IsDisposed;

    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>Hands the request to <see cref="Services.Web"/>. The task ends once the answer has been posted to the main thread.</summary>
    public Task Send()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (IsSent)
        {
            throw new InvalidOperationException("A request is sent once.");
        }
        IsSent = true;
        return Services.Web.Send(this);
    }

    /// <summary>Sets the answer; transports call it on the main thread.</summary>
    public void Complete(long responseCode, string text)
    {
        if (IsDone || IsDisposed)
        {
            return;
        }
        ResponseCode = responseCode;
        Text = text ?? "";
        if (responseCode >= 400)
        {
            IsHttpError = true;
            Error = "HTTP " + responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        IsDone = true;
    }

    /// <summary>Ends the request without an answer; transports call it on the main thread.</summary>
    public void Fail(string error)
    {
        if (IsDone || IsDisposed)
        {
            return;
        }
        IsNetworkError = true;
        Error = string.IsNullOrEmpty(error) ? "Network error" : error;
        IsDone = true;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        _abort.Cancel();
        _abort.Dispose();
    }
}

/// <summary>Carries requests out; the answer of each is set on the main thread on a later frame.</summary>
public interface IWebTransport
{
    Task Send(WebRequest request);
}
