using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Platform;

/// <summary>
/// SMTP submission with STARTTLS required and the account's credentials. The certificate is checked the
/// normal way unless a check is given; <paramref name="connectTo"/> makes the transport connect to that
/// address instead of resolving the host name (a local test server under a mail host's name).
/// </summary>
public sealed class SmtpMailTransport(RemoteCertificateValidationCallback? certificateCheck = null, IPEndPoint? connectTo = null) : IMailTransport
{
    public void Send(SmtpAccount server, OutgoingMail mail)
    {
        using var message = Build(mail);
        using var client = new SmtpClient { Timeout = (int)Math.Clamp(server.Timeout.TotalMilliseconds, 1, int.MaxValue) };
        if (certificateCheck is not null)
        {
            client.ServerCertificateValidationCallback = certificateCheck;
        }
        if (connectTo is null)
        {
            client.Connect(server.Host, server.Port, SecureSocketOptions.StartTls);
        }
        else
        {
            client.Connect(ConnectSocket(connectTo, server.Timeout), server.Host, server.Port, SecureSocketOptions.StartTls);
        }
        client.Authenticate(server.UserName, server.Password);
        client.Send(message);
        client.Disconnect(quit: true);
    }

    private static MimeMessage Build(OutgoingMail mail)
    {
        var message = new MimeMessage();
        message.From.Add(new MailboxAddress(mail.FromName, mail.FromAddress));
        message.To.Add(MailboxAddress.Parse(mail.To));
        message.Subject = mail.Subject;
        var body = new BodyBuilder { TextBody = mail.Body };
        foreach (var a in mail.Attachments)
        {
            // Sent as bytes, so the file arrives exactly as written (no line-end rewriting of a text part).
            body.Attachments.Add(a.FileName, File.ReadAllBytes(a.Path), new ContentType("application", "octet-stream"));
        }
        message.Body = body.ToMessageBody();
        return message;
    }

    private static Socket ConnectSocket(IPEndPoint endPoint, TimeSpan timeout)
    {
        var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var connect = socket.BeginConnect(endPoint, null, null);
            if (!connect.AsyncWaitHandle.WaitOne(timeout))
            {
                throw new TimeoutException("Connecting to the mail server timed out.");
            }
            socket.EndConnect(connect);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
