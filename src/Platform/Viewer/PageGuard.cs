using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Platform;

/// <summary>
/// Only the page itself may play: a request must name 127.0.0.1 or localhost as its host (a rebinding site sends
/// its own name), and a socket must come from the page's own origin, or it is refused with 403 before the
/// upgrade. No other site may frame the page, and a refused request's connection is closed at once.
/// </summary>
internal sealed class PageGuard(ViewerWarnings warnings)
{
    /// <summary>The page's address, once the server listens; until then no origin is the page's own.</summary>
    public Uri? Address { get; set; }

    /// <summary>
    /// Whether a request's Host header, as sent, names this machine's loopback by name or number, with or without
    /// a port. The header is read as it stands: the decoded host would throw on a name that is no valid
    /// international name ("xn--a"), and a name that cannot be read is no name of this machine.
    /// </summary>
    public static bool IsLocalHost(string header)
    {
        var colon = header.IndexOf(':', StringComparison.Ordinal);
        var name = colon < 0 ? header.AsSpan() : header.AsSpan(0, colon);
        return name.Equals("127.0.0.1", StringComparison.Ordinal) || name.Equals("localhost", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether a socket's Origin header is the page's own: http on 127.0.0.1 or localhost at this server's port.</summary>
    public bool IsOwnOrigin(string origin)
    {
        if (Address is not { } address)
        {
            return false;
        }
        var port = ":" + address.Port.ToString(CultureInfo.InvariantCulture);
        return string.Equals(origin, "http://127.0.0.1" + port, StringComparison.OrdinalIgnoreCase)
            || string.Equals(origin, "http://localhost" + port, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Hands a request for this machine's loopback to <paramref name="next"/>; any other is refused.</summary>
    public Task RefuseForeignHost(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(GuardResponse, context.Response);
        var host = context.Request.Headers.Host.ToString();
        if (IsLocalHost(host))
        {
            return next(context);
        }
        warnings.Refused(ViewerWarning.ForeignHost, "a request for another host name (" + host + ")");
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        return Task.CompletedTask;
    }

    /// <summary>Whether a socket request comes from the page's own origin; one from elsewhere is answered 403 here.</summary>
    public bool AdmitsSocket(HttpContext context)
    {
        if (IsOwnOrigin(context.Request.Headers.Origin.ToString()))
        {
            return true;
        }
        warnings.Refused(ViewerWarning.ForeignOrigin, "a socket from another site (" + context.Request.Headers.Origin + ")");
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        return false;
    }

    /// <summary>
    /// What every answer carries, refusals too: no other site may frame the page, keep a handle on the tab it
    /// opened it in or read where it came from, no answer is taken for another type, and after a refusal the
    /// connection is closed so it holds no slot.
    /// </summary>
    private static Task GuardResponse(object state)
    {
        var response = (HttpResponse)state;
        var headers = response.Headers;
        headers.XFrameOptions = "DENY";
        headers.ContentSecurityPolicy = "frame-ancestors 'none'";
        headers["Referrer-Policy"] = "no-referrer";
        headers["Cross-Origin-Opener-Policy"] = "same-origin";
        headers.XContentTypeOptions = "nosniff";
        if (response.StatusCode >= StatusCodes.Status400BadRequest)
        {
            headers.Connection = "close";
        }
        return Task.CompletedTask;
    }
}
