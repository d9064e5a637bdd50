/*
 * Gives the mail tests a server that speaks real SMTP on the loopback address. The constructor
 * picks a port, sets up encryption and login, and starts listening; Transport returns a client
 * aimed at that endpoint, and accepted messages pass through Store into Received for the test to
 * inspect. Dispose stops the listener, so an instance belongs in a using statement.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Protocol;
using SmtpServer.Storage;
using Platform;

namespace Game.Tests.debuglog;

/// <summary>
/// A real SMTP submission server on 127.0.0.1 with STARTTLS (a certificate made for the test) and required
/// credentials; it keeps every mail it accepts.
/// </summary>
internal sealed class LocalSmtpServer : IDisposable
{
    /// <summary>
    /// Also used as the certificate's subject and DNS name, so server, client and certificate agree
    /// on it.
    /// </summary>
    public const string HostName = "smtp.localhost";
    public const string User = "logbot@example.test";
    public const string Secret = "s3cret-pass";

    private readonly CancellationTokenSource _stop = new();
    // One certificate for the whole test run: making a key takes a while.
    private static readonly Lazy<X509Certificate2> Certificate = new(CreateCertificate);
    /// <summary>
    /// The first instance to read Value pays for making the key; later ones share the result.
    /// </summary>
    private readonly X509Certificate2 _certificate = Certificate.Value;
    private readonly SmtpServer.SmtpServer _server;
    private readonly Task _running;

    public LocalSmtpServer()
    {
        EndPoint = new IPEndPoint(IPAddress.Loopback, FreePort());
        // Login is refused until the connection is encrypted, and mail is refused without a login,
        // so a client that skips either step delivers nothing.
        var options = new SmtpServerOptionsBuilder()
            .ServerName(HostName)
            .Endpoint(b => b.Endpoint(EndPoint).Certificate(_certificate).AllowUnsecureAuthentication(false).AuthenticationRequired(true))
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        // Property initialisers run before the constructor body, so Received already exists and
        // Store shares the same queue.
        services.Add(new Store(Received));
        services.Add(new DelegatingUserAuthenticator((user, password) => user == User && password == Secret));
        _server = new SmtpServer.SmtpServer(options, services);
        // The task is kept so that Dispose can wait for the server to end.
        _running = _server.StartAsync(_stop.Token);
    }

    public IPEndPoint EndPoint { get; }

    public ConcurrentQueue<MimeMessage> Received { get; } = new();

    /// <summary>A transport that reaches this server under <see cref="HostName"/> and trusts only its certificate.</summary>
    public SmtpMailTransport Transport()
    {
        // A self-signed certificate fails the usual chain check, so the callback ignores the
        // reported errors and compares hashes instead. A missing certificate gives null, which
        // does not match.
        var thumbprint = _certificate.GetCertHashString();
        RemoteCertificateValidationCallback trust = (_, cert, _, _) => cert?.GetCertHashString() == thumbprint;
        return new SmtpMailTransport(trust, EndPoint);
    }

    /// <summary>
    /// Port 0 makes the system assign a port. The probe is closed on return so that the server can
    /// bind to the same number.
    /// </summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _server.Shutdown();
        // The empty continuation absorbs a cancelled or failed server task, so Wait does not throw
        // for it, and the limit keeps a stuck server from hanging the test run. The certificate is
        // not disposed, because other instances share it.
        _running.ContinueWith(_ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + HostName, rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(HostName);
        request.CertificateExtensions.Add(names.Build());
        // Valid from a day ago until a day ahead, so a test run falls inside the period.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exported with its private key and loaded again, so the returned certificate does not
        // depend on the two objects disposed when this method ends.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    /// <summary>
    /// The server adds messages from its own tasks while the test reads them, which is why the
    /// queue is a concurrent one.
    /// </summary>
    private sealed class Store(ConcurrentQueue<MimeMessage> received) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            // The buffer may consist of several segments; ToArray joins them into one copy that
            // MimeKit can parse as a stream.
            using var stream = new MemoryStream(buffer.ToArray());
            received.Enqueue(await MimeMessage.LoadAsync(stream, cancellationToken).ConfigureAwait(false));
            return SmtpResponse.Ok;
        }
    }
}
