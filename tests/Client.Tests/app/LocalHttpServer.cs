/*
 * Runs a minimal HTTP or HTTPS server inside the test process, so upload code can be tested over a
 * real socket. The constructor binds a free loopback port and starts a background thread, which
 * accepts one connection at a time, wraps it in TLS if asked, records the request and replies with
 * Status. A test waits on Received before it reads Requests or HandshakesFailed, since both are
 * written by the server thread. Dispose stops the listener, which ends the thread.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Client.Tests.App;

/// <summary>A tiny HTTP server on 127.0.0.1 that records each request and answers with the status set; optionally TLS with a self-signed certificate.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in different tests do not collide;
    /// Port reads the chosen number back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly Thread _thread;
    /// <summary>
    /// Written by the disposing thread and read by the server thread, hence volatile.
    /// </summary>
    private volatile bool _stopping;

    public LocalHttpServer(bool tls = false)
    {
        if (tls)
        {
            using RSA rsa = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
            // The round trip through PFX yields a certificate that carries its private key and
            // does not depend on rsa and made, which are both disposed at the end of this block.
            _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        }
        // Must come before the thread starts, because accepting on a listener that is not started
        // throws.
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => (_certificate != null ? "https" : "http") + "://127.0.0.1:" + Port + "/";

    public int Status { get; set; } = 200;

    public List<(string RequestLine, string Headers, string Body)> Requests { get; } = [];

    /// <summary>
    /// Released once per answered request and once per failed handshake. A connection that breaks
    /// off before its reply is finished releases nothing, so waiters need a timeout.
    /// </summary>
    public SemaphoreSlim Received { get; } = new(0);

    public int HandshakesFailed;

    private void Serve()
    {
        while (!_stopping)
        {
            TcpClient client;
            try
            {
                // Blocks until a client connects; stopping the listener makes it throw, and the
                // catches below turn that into a normal end of the thread.
                client = _listener.AcceptTcpClient();
            }
            catch (SocketException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                // A client that hangs up midway raises IOException, which ends only this
                // connection; the loop goes on to the next.
                try
                {
                    Stream stream = client.GetStream();
                    if (_certificate != null)
                    {
                        var ssl = new SslStream(stream);
                        try
                        {
                            ssl.AuthenticateAsServer(_certificate);
                        }
                        catch (Exception)
                        {
                            // A client that rejects the self-signed certificate ends up here. It
                            // is counted and signalled, so a test can wait for the refusal as it
                            // would for a request.
                            Interlocked.Increment(ref HandshakesFailed);
                            Received.Release();
                            continue;
                        }
                        stream = ssl;
                    }
                    Handle(stream);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private void Handle(Stream stream)
    {
        if (ReadRequest(stream) is not (string headers, byte[] body, int read))
            return;
        // Stored before the reply and before Received is released, so whoever waits on either
        // finds the entry there.
        lock (Requests)
            Requests.Add((headers.Split("\r\n")[0], headers, Encoding.UTF8.GetString(body, 0, read)));
        // The length of 2 matches the body "ok", and Status is read here, so a test can change it
        // between requests.
        byte[] reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {Status} X\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        stream.Write(reply);
        stream.Flush();
        Received.Release();
    }

    /// <summary>Reads one request's head and body (as long as its Content-Length says, or what came); null when the head is cut off.</summary>
    internal static (string Headers, byte[] Body, int Read)? ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        // Reads single bytes so that it stops exactly after the blank line and leaves the whole
        // body in the stream.
        while (!EndsWithBlankLine(head))
        {
            int b = stream.ReadByte();
            if (b < 0)
                return null;
            head.Add((byte)b);
        }
        string headers = Encoding.ASCII.GetString(head.ToArray());
        // Without a Content-Length header the length stays 0 and no body is read.
        int length = 0;
        foreach (string line in headers.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line["Content-Length:".Length..].Trim());
        }
        byte[] body = new byte[length];
        int read = 0;
        // One Read may return fewer bytes than asked for. If the client stops early, the array
        // keeps its announced length and the returned count tells how much of it is real.
        while (read < length)
        {
            int n = stream.Read(body, read, length - read);
            if (n <= 0)
                break;
            read += n;
        }
        return (headers, body, read);
    }

    /// <summary>
    /// The head ends with CR LF CR LF; the count check keeps the indexes from the end valid while
    /// fewer than four bytes are in.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // The flag is set before the stop, so the loop also ends if the thread is busy with a
        // request. The thread gets up to two seconds to finish before its certificate is disposed.
        _stopping = true;
        _listener.Stop();
        _thread.Join(2000);
        _certificate?.Dispose();
    }
}
