/*
 * Runs WebRequest against a LoopbackServer and checks how each kind of ending is reported. An
 * answer of any tested status counts as a completed exchange with its status and body, while a
 * timeout, a lost connection, a bad address or an early release is a network error with status 0
 * or an error text. Requests run in the background, so most tests pass them through Finish before
 * reading the results. The captured log shows that answers are not logged and that failures are,
 * without their query.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;
using Engine.Tests.Prefs;
using static Engine.Tests.Net.LoopbackServer;

namespace Engine.Tests.Net;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// The paths are the vocabulary of the tests below. The body of /plain has spaces and a line
    /// break around it to show that nothing is trimmed.
    /// </summary>
    private readonly LoopbackServer _server = new(new Dictionary<string, Route>
    {
        ["/hello"] = new(Behaviour.Answer, 200, "سلام ۱۲۳ hello"),
        ["/plain"] = new(Behaviour.Answer, 200, "  -1\n", ContentType: null),
        ["/missing"] = new(Behaviour.Answer, 404, "not here"),
        ["/broken"] = new(Behaviour.Answer, 500, "-2"),
        ["/silent"] = new(Behaviour.Silent),
        ["/cut"] = new(Behaviour.CutBody, 200, "the start of a longer body"),
        ["/drop"] = new(Behaviour.Drop),
    });

    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Blocks until the request ends, for 10 seconds at most, so that a request that hangs fails
    /// its test and does not stall the run.
    /// </summary>
    private static WebRequest Finish(WebRequest request)
    {
        Assert.True(request.Completion.Wait(TimeSpan.FromSeconds(10)), "the request did not end");
        Assert.True(request.IsDone);
        return request;
    }

    [Theory]
    [InlineData("/hello", 200, "سلام ۱۲۳ hello", false)]
    [InlineData("/plain", 200, "  -1\n", false)]       // no charset named: read as UTF-8, body untouched
    [InlineData("/missing", 404, "not here", true)]
    [InlineData("/broken", 500, "-2", true)]
    public void An_answer_gives_its_status_and_body(string path, int status, string body, bool httpError)
    {
        var request = Finish(WebRequest.Get(_server.Url(path), 5));

        Assert.False(request.IsNetworkError);
        // 404 and 500 still deliver their status and body. They differ from 200 in having an error
        // text, and they are not network errors.
        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(httpError, request.Error != null);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_query_reaches_the_server_as_given()
    {
        // Base64 payloads carry + / and = unescaped; nothing on the way may re-encode them.
        Finish(WebRequest.Get(_server.Url("/hello?Data=eyJh+/b==&x=1"), 5));
        // The recorded line must match as a whole, so a + turned into %2B or a space would fail.
        Assert.Contains("GET /hello?Data=eyJh+/b==&x=1 HTTP/1.1", _server.RequestLines);
    }

    [Theory]
    [InlineData("/silent")]  // accepted, never answered
    [InlineData("/cut")]     // headers sent, the body stops half way
    public void A_hung_request_ends_as_a_network_error_at_its_timeout(string path)
    {
        var clock = Stopwatch.StartNew();
        var request = WebRequest.Get(_server.Url(path), 0.4f);
        // Neither path can complete before the timeout, so a request that is already done here
        // would mean that Get had blocked.
        Assert.False(request.IsDone); // it runs off the calling thread

        Finish(request);

        // The lower bound is a little under 0.4 s to allow for timer precision. The upper one is
        // generous for a slow machine but still shows that the timeout ended the request.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.35, 5);
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        // This holds for /cut too, although its status 200 and part of its body did arrive: a
        // partial answer is not passed on.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.Contains("timed out", request.Error);
        var line = Assert.Single(_log.Lines);
        Assert.DoesNotContain("?", line.Text);
    }

    [Fact]
    public void A_refused_or_dropped_connection_is_a_network_error_and_the_query_is_not_logged()
    {
        // Takes a free port from the system and gives it back at once, which leaves an address
        // where nobody is listening and a connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var refused = Finish(WebRequest.Get($"http://127.0.0.1:{port}/x?Data=secretpayload", 5));
        var dropped = Finish(WebRequest.Get(_server.Url("/drop?Data=secretpayload"), 5));

        foreach (var r in new[] { refused, dropped })
        {
            Assert.True(r.IsNetworkError);
            Assert.False(r.IsHttpError);
            Assert.Equal(0, r.StatusCode);
            Assert.False(string.IsNullOrEmpty(r.Error));
        }
        // One line for each failure, so logging a failure twice would also be caught.
        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.DoesNotContain("secretpayload", l.Text));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void An_address_that_is_not_http_ends_at_once_as_a_network_error(string url)
    {
        var request = WebRequest.Get(url, 5);
        // Read straight after Get without Finish: the address is refused before any background
        // work, so there is nothing to wait for.
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Contains("http", request.Error);
    }

    [Fact]
    public void Releasing_a_running_request_ends_it()
    {
        // The timeout of 30 s is longer than the 10 s that Finish waits, so only the release can
        // end this request in time.
        var request = WebRequest.Get(_server.Url("/silent"), 30);
        request.Dispose();
        Finish(request);
        Assert.True(request.IsNetworkError);
        Assert.Contains("released", request.Error);
    }
}
