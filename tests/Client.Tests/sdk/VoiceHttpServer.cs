/*
 * Accepts TCP connections on a loopback port and serves them one after another on a background
 * thread. Each request is read, stored under a lock and answered with what the Answer delegate
 * returns, then the connection is closed. Tests set Answer before the client sends and read the
 * stored requests from their own thread through Received, which copies the list. Dispose ends the
 * thread by stopping the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Client.Tests.App;

namespace Client.Tests.Sdk;

/// <summary>
/// A small HTTP server on 127.0.0.1 for voice messages: it keeps each request (line and raw body) and answers with
/// what <see cref="Answer"/> gives for the request line (status and body).
/// </summary>
internal sealed class VoiceHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Url is known only once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Thread _thread;
    private volatile bool _stopping;

    public VoiceHttpServer()
    {
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true };
        _thread.Start();
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    /// <summary>The answer to a request line; by default 404.</summary>
    public Func<string, (int Status, byte[] Body)> Answer { get; set; } = _ => (404, []);

    private List<(string Line, byte[] Body)> Requests { get; } = [];

    public (string Line, byte[] Body)[] Received()
    {
        lock (Requests)
            return [.. Requests];
    }

    private void Serve()
    {
        while (!_stopping)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopping the listener makes the blocked accept throw, which is the normal way
                // out of this loop.
                return;
            }
            using (client)
            {
                try
                {
                    Handle(client.GetStream());
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private void Handle(Stream stream)
    {
        if (LocalHttpServer.ReadRequest(stream) is not (string headers, byte[] body, _))
            return;
        string line = headers.Split("\r\n")[0];
        // The request is stored before the reply is written, so whoever has seen the reply also
        // finds the request.
        lock (Requests)
            Requests.Add((line, body));
        (int status, byte[] reply) = Answer(line);
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {reply.Length}\r\nConnection: close\r\n\r\n"));
        stream.Write(reply);
        stream.Flush();
    }

    public void Dispose()
    {
        _stopping = true;
        _listener.Stop();
        _thread.Join(2000);
    }
}
