/*
 * Serves just enough HTTP over a raw TCP listener for the account tests to see targets before
 * anything normalises them. The constructor starts an accept loop, and each connection gets its
 * own task, which queues the target, waits at the gate if there is one, asks Answer and replies.
 * Tests set Answer or call Hold before the request, while these tasks run on other threads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Account;

/// <summary>
/// A stand-in for the account service on 127.0.0.1: records the raw target of every request
/// (path and query exactly as sent) and answers with what the test sets, optionally holding each
/// answer until the test releases it.
/// </summary>
public sealed class FakeAccountServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _targets = new();
    /// <summary>
    /// Null until the first Hold, so answers go out at once; volatile because the test thread sets
    /// it while serving tasks read it.
    /// </summary>
    private volatile TaskCompletionSource _gate;

    /// <summary>The answer for a request target: (HTTP status, body).</summary>
    public Func<string, (int Status, string Body)> Answer { get; set; } = _ => (200, "1");

    public string BaseAddress { get; }

    public IReadOnlyList<string> Targets => _targets.ToArray();

    public FakeAccountServer()
    {
        _listener.Start();
        BaseAddress = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Answers wait until <see cref="Release"/>.</summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The completed gate stays in place and lets later requests through until Hold makes a new
    /// one.
    /// </summary>
    public void Release() => _gate?.TrySetResult();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                // TCP may split the head over several reads, so the whole text is searched again
                // for the closing blank line.
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                string target = head.ToString().Split("\r\n")[0].Split(' ')[1];
                _targets.Enqueue(target);
                var gate = _gate;
                if (gate != null) await gate.Task.WaitAsync(_stop.Token);
                var (status, body) = Answer(target);
                byte[] content = Encoding.UTF8.GetBytes(body);
                // Content-Length counts UTF-8 bytes, not characters: a Persian letter takes two.
                string reply = $"HTTP/1.1 {status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                await stream.WriteAsync(content, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        Release();
        _listener.Stop();
    }
}
