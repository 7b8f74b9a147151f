/*
 * Plays the far end of a connection so that request code can be tested without a real network. The
 * constructor opens a port and starts an accept loop, which hands each connection to its own task.
 * That task reads the request head, records its first line, looks up the path without its query
 * and acts out the route found there, or answers 404. Connections left open on purpose are held
 * until Dispose, so the server must outlive the requests made to it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for request tests. Each path has a canned behaviour:
/// an answer with a status and body, silence, a body cut short, or a dropped connection. It keeps
/// the request lines it received and stops everything when disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>How the server treats a request for one path.</summary>
    public enum Behaviour { Answer, Silent, CutBody, Drop }

    /// <summary>
    /// Drop and Silent ignore the status and body. A null ContentType leaves the whole header out,
    /// which lets a test see how a client reads a body of no stated charset.
    /// </summary>
    public sealed record Route(Behaviour Behaviour, int Status = 200, string Body = "", string ContentType = "text/plain; charset=utf-8");

    /// <summary>
    /// Port 0 asks the system for a free port, so servers in tests that run side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Route> _routes;
    /// <summary>
    /// Remembers each connection because the silent and cut ones are never closed by their own
    /// task. The accept loop adds to it while other threads may be at work, hence a concurrent
    /// collection.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly CancellationTokenSource _stop = new();

    public ConcurrentQueue<string> RequestLines { get; } = new();

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public LoopbackServer(Dictionary<string, Route> routes)
    {
        _routes = routes;
        _listener.Start();
        // Has to come after Start: until the listener is bound, the endpoint still shows port 0.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw, and that
            // exception is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            // Not awaited, so a connection that is kept silent does not hold up the next one.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            string head = await ReadHead(stream);
            string requestLine = head.Split("\r\n")[0];
            RequestLines.Enqueue(requestLine);
            // For "GET /hello?x=1 HTTP/1.1" the target is "/hello?x=1" and the path "/hello". The
            // recorded line keeps the query, but routes are matched without it.
            string target = requestLine.Split(' ')[1];
            string path = target.Split('?')[0];
            var route = _routes.TryGetValue(path, out var r) ? r : new Route(Behaviour.Answer, 404, "no such path");

            switch (route.Behaviour)
            {
                case Behaviour.Silent:
                    return; // keep the connection open and say nothing
                case Behaviour.Drop:
                    // Lingering for zero seconds makes Close reset the connection instead of
                    // ending it in order, so the client sees a failure and not an empty answer.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    return;
            }

            // Content-Length counts bytes, not characters, and a Persian letter takes two, so the
            // body is encoded before its length is announced.
            byte[] body = Encoding.UTF8.GetBytes(route.Body);
            // Promises 100 bytes more than will be sent, which keeps the client waiting for the
            // rest.
            int announced = route.Behaviour == Behaviour.CutBody ? body.Length + 100 : body.Length;
            string contentType = route.ContentType == null ? "" : $"Content-Type: {route.ContentType}\r\n";
            byte[] headers = Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\n{contentType}Content-Length: {announced}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(headers);
            await stream.WriteAsync(body);
            await stream.FlushAsync();
            if (route.Behaviour == Behaviour.Answer) client.Close();
            // CutBody: the rest of the announced body never comes and the connection stays open.
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reads single bytes so that it can stop exactly at the blank line that ends the head.
            // A read of 0 means the client closed first, and whatever has arrived is returned.
            int n = await stream.ReadAsync(one);
            if (n == 0) break;
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(buffer.ToArray());
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelling comes first, so that errors caused by closing the connections below find the
        // stop flag set and are swallowed in Serve.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
