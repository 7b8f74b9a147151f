using System.Net;

namespace Engine.Net;

/// <summary>
/// One HTTP(S) GET request, run off the main thread. <see cref="Get"/> returns at once; a routine
/// waits for <see cref="IsDone"/> (a condition wait) and then reads the outcome. Certificates are
/// checked as the system checks them; nothing here turns that off.
/// <para>Outcomes, exactly one of which holds once <see cref="IsDone"/> is true:
/// success (both error flags false, <see cref="StatusCode"/> below 400, <see cref="Text"/> the
/// body); an HTTP error (<see cref="IsHttpError"/>: the server answered with a status of 400 or
/// more; <see cref="Text"/> still holds its body); or a network error (<see cref="IsNetworkError"/>:
/// no answer at all, including an address that is not http or https, a refused or broken
/// connection, a certificate that fails the check, and a request still unfinished at its timeout;
/// <see cref="StatusCode"/> is 0 and <see cref="Text"/> empty).</para>
/// <para>The log gets one warning per network error naming only the host and path: the query is
/// left out because it may carry credentials.</para>
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The timeout used when the caller gives none, in seconds.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>The largest body read; a longer answer ends as a network error.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    // One client for the whole run: it pools connections, and a client per request would use up
    // sockets. Timeouts are per request (below), so the client's own is off.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private volatile bool _aborted;

    /// <summary>The address asked for, as given.</summary>
    public string Url { get; }

    /// <summary>The time the request may take, answer and body included, in seconds.</summary>
    public float TimeoutSeconds { get; }

    /// <summary>True once the request has ended, whatever the outcome; the other properties are
    /// final from then on. Safe to poll from the main thread every frame.</summary>
    public bool IsDone => _done;

    /// <summary>True when no answer came (see the class remarks).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>True when the server answered with a status code of 400 or more.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The HTTP status code of the answer; 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the answer as text (decoded by its charset, UTF-8 when it names none);
    /// empty until done and after a network error.</summary>
    public string Text { get; private set; } = "";

    /// <summary>What went wrong, in words, for a network or HTTP error; null on success.</summary>
    public string Error { get; private set; }

    /// <summary>Completes when the request ends (never faults): for code that awaits instead of
    /// polling <see cref="IsDone"/>.</summary>
    public Task Completion { get; }

    private WebRequest(string url, float timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail("not an http or https address", null);
            Log.Warn("web request refused: not an http or https address");
            _cancel.Dispose();
            _done = true;
            Completion = Task.CompletedTask;
            return;
        }
        Completion = Task.Run(() => RunAsync(uri));
    }

    /// <summary>
    /// Starts a GET request for <paramref name="url"/> and returns at once. A request that has not
    /// ended after <paramref name="timeoutSeconds"/> (default <see cref="DefaultTimeoutSeconds"/>;
    /// zero or less means the default) is cancelled and ends as a network error.
    /// </summary>
    public static WebRequest Get(string url, float timeoutSeconds = DefaultTimeoutSeconds)
        => new(url, timeoutSeconds > 0 && float.IsFinite(timeoutSeconds) ? timeoutSeconds : DefaultTimeoutSeconds);

    /// <summary>Releases the request; one still running is cancelled and ends as a network error.</summary>
    public void Dispose()
    {
        if (_done) return;
        _aborted = true;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri)
    {
        try
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, _cancel.Token).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(_cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            StatusCode = code;
            Text = body ?? "";
            if (code >= 400)
            {
                IsHttpError = true;
                Error = $"HTTP {code} {response.ReasonPhrase}".TrimEnd();
            }
        }
        catch (OperationCanceledException)
        {
            Fail(_aborted ? "the request was released before it ended" : $"no answer within {TimeoutSeconds:0.###} s (timed out)", uri);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or System.Security.Authentication.AuthenticationException)
        {
            string message = ex.InnerException != null && ex.InnerException.Message != ex.Message
                ? ex.Message + " (" + ex.InnerException.Message + ")"
                : ex.Message;
            Fail(message, uri);
        }
        finally
        {
            _done = true;
            _cancel.Dispose();
        }
    }

    private void Fail(string message, Uri uri)
    {
        IsNetworkError = true;
        IsHttpError = false;
        StatusCode = 0;
        Text = "";
        Error = message;
        if (uri != null) Log.Warn($"web request to {uri.Scheme}://{uri.Authority}{uri.AbsolutePath} failed: {message}");
    }
}
