namespace Platform;

/// <summary>Sends one mail over SMTP submission in one blocking call; any failure is thrown to the caller.</summary>
public interface IMailTransport
{
    void Send(SmtpAccount server, OutgoingMail mail);
}

/// <summary>Where and as whom a mail is submitted. Holds a password: never log or format it.</summary>
public sealed class SmtpAccount(string host, int port, string userName, string password, TimeSpan timeout)
{
    public string Host { get; } = host;

    public int Port { get; } = port;

    public string UserName { get; } = userName;

    public string Password { get; } = password;

    /// <summary>How long connecting and each exchange with the server may take before the send fails.</summary>
    public TimeSpan Timeout { get; } = timeout;

    /// <summary>No host, user or password: this text may end up in a log or a test report.</summary>
    public override string ToString() => "SmtpAccount(port " + Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}

/// <summary>One plain-text mail with file attachments, each sent under its own file name.</summary>
public sealed class OutgoingMail
{
    public required string FromAddress { get; init; }

    public string FromName { get; init; } = "";

    public required string To { get; init; }

    public string Subject { get; init; } = "";

    public string Body { get; init; } = "";

    public IReadOnlyList<MailAttachment> Attachments { get; init; } = [];

    /// <summary>No addresses: this text may end up in a log or a test report.</summary>
    public override string ToString() => "OutgoingMail(\"" + Subject + "\")";
}

public sealed record MailAttachment(string FileName, string Path);
