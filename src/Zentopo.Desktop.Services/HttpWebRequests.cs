/*
 * Fetches text with HTTP GET for the engine without blocking its main thread. Get checks the
 * address and the owner, then starts Fetch on the thread pool; Fetch walks the redirects, and
 * ReadCapped and Decode turn the body into text within the size limit. Outcomes, refusals
 * included, come back as a WebResponse through the post delegate, so the worker does not complete
 * a request itself. The owner table has no lock: Get and the posted actions both touch it and must
 * run on the same thread.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Zentopo.Engine;
using Zentopo.Engine.Services;
using WebRequest = Zentopo.Engine.Services.WebRequest;
using WebResponse = Zentopo.Engine.Services.WebResponse;

namespace Zentopo.Desktop.Services;

/// <summary>Limits every GET obeys.</summary>
public sealed class WebRequestOptions
{
    /// <summary>
    /// Read at construction as the connect timeout, and again in Get as the limit for a request
    /// that gives no positive one of its own.
    /// </summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest response body accepted, in bytes.</summary>
    public int MaxResponseBytes { get; set; } = 256 * 1024;

    /// <summary>Lets plain http through to a loopback address (for tests against a local server). Off by default.</summary>
    public bool AllowLoopbackHttp { get; set; }

    /// <summary>
    /// With 5, Fetch sends at most six requests: hops 0 to 4 may answer with a redirect, hop 5 may
    /// not.
    /// </summary>
    public int MaxRedirects { get; set; } = 5;
}

/// <summary>
/// Web GET over HTTPS with an explicit timeout and a response size cap. The request runs on the
/// thread pool; its result is handed to the main thread through the engine's main-thread queue.
/// Redirects are followed by hand so that every hop passes the same scheme rule.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    readonly Action<Action> _post;
    readonly HttpClient _client;
    /// <summary>
    /// Holds the latest request of each owner. Keys are compared by reference, so two owners that
    /// are Equal still count as two callers.
    /// </summary>
    readonly Dictionary<object, WebRequest> _byOwner = new(ReferenceEqualityComparer.Instance);

    public HttpWebRequests(Action<Action> postToMainThread, WebRequestOptions? options = null, HttpMessageHandler? handler = null)
    {
        _post = postToMainThread;
        Options = options ?? new WebRequestOptions();
        // With automatic redirects off, Fetch sees each 3xx answer and can check its target; a
        // handler passed in must not follow redirects either, or those hops bypass CheckAddress.
        // Decompression happens below the client, so MaxResponseBytes is counted on the unpacked
        // body.
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The client's own timeout is switched off because Fetch times each request; the default
        // would cut short a longer limit given to Get. The client owns the handler, even one
        // passed in, and disposes it.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Zentopo", "1.0"));
    }

    public WebRequestOptions Options { get; }

    /// <summary>Makes the engine's web service (results delivered at the start of the engine's next frame).</summary>
    public static HttpWebRequests Attach(GameEngine engine, WebRequestOptions? options = null)
    {
        var web = new HttpWebRequests(engine.Post, options);
        engine.Services.Web = web;
        return web;
    }

    /// <summary>Why an address may not be fetched, or null when it may.</summary>
    public string? CheckAddress(string? url)
    {
        // Used for the first address and again for each redirect target. The order matters: user
        // information is refused before the scheme is looked at, so it is refused with https too.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute web address";
        if (!string.IsNullOrEmpty(uri.UserInfo)) return "addresses with user information are refused";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (!Options.AllowLoopbackHttp) return "only https is allowed";
            return IsLoopback(uri) ? null : "plain http is allowed only to a loopback address";
        }
        return $"the scheme '{uri.Scheme}' is not allowed";
    }

    /// <summary>An address as it may be logged: without a user name and password.</summary>
    static string Shown(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Shown(uri) : url ?? "";

    static string Shown(Uri uri)
    {
        if (string.IsNullOrEmpty(uri.UserInfo)) return uri.ToString();
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();
    }

    /// <summary>
    /// Nothing is looked up in DNS. The second test covers hosts written as an IP literal, with
    /// DnsSafeHost giving an IPv6 address without its brackets.
    /// </summary>
    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);

    /// <summary>
    /// Returns the request at once and reports a refused address through the response instead of
    /// throwing. A null url becomes an empty one and is refused by CheckAddress.
    /// </summary>
    public WebRequest Get(string url, Action<WebResponse>? done = null, TimeSpan? timeout = null, object? owner = null)
    {
        var request = new WebRequest(url ?? "", done);
        string? problem = CheckAddress(url);
        if (problem is null && owner is not null)
        {
            // An entry whose request is done does not block its owner and is overwritten. On a
            // refusal the table is left alone, so the running request stays registered.
            if (_byOwner.TryGetValue(owner, out var running) && !running.isDone) problem = "a request from this caller is already running";
            else _byOwner[owner] = request;
        }
        if (problem is not null)
        {
            var refused = new WebResponse(true, 0, "", $"Request to {Shown(url)} refused: {problem}.");
            // Posted rather than completed here, so a refusal reaches the caller by the same route
            // as a fetched response.
            _post(() => request.Complete(refused));
            return request;
        }
        // A zero or negative timeout counts as none given.
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : Options.Timeout;
        _ = Task.Run(async () =>
        {
            var response = await Fetch(new Uri(url!), limit, request.Token).ConfigureAwait(false);
            _post(() =>
            {
                // The reference check keeps a late result from removing an entry that by now
                // belongs to a newer request of the same owner.
                if (owner is not null && _byOwner.TryGetValue(owner, out var r) && ReferenceEquals(r, request)) _byOwner.Remove(owner);
                if (!request.IsCancelled) request.Complete(response);
            });
        });
        return request;
    }

    async Task<WebResponse> Fetch(Uri uri, TimeSpan timeout, CancellationToken cancel)
    {
        // One token fires on either the caller's cancel or the timeout. The limit covers the whole
        // chain of redirects and the reading of the body, not each hop.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                // Returns once the headers are in, so a redirect or an oversized body can be
                // turned away before the body is read.
                using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                // A 3xx answer without a Location header, such as 304, is not followed; it falls
                // through and is returned like another status.
                if (code is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= Options.MaxRedirects) return new WebResponse(true, code, "", "Too many redirects.");
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    string? problem = CheckAddress(next.AbsoluteUri);
                    if (problem is not null) return new WebResponse(true, code, "", $"Redirect to {Shown(next)} refused: {problem}.");
                    uri = next;
                    continue;
                }
                // An early way out when the server states the length. Without that header the
                // limit is enforced by ReadCapped as bytes arrive.
                if (response.Content.Headers.ContentLength is long declared && declared > Options.MaxResponseBytes)
                    return new WebResponse(true, code, "", $"Response too large ({declared} bytes; the limit is {Options.MaxResponseBytes}).");
                var body = await ReadCapped(response.Content, timer.Token).ConfigureAwait(false);
                if (body is null)
                    return new WebResponse(true, code, "", $"Response too large (over {Options.MaxResponseBytes} bytes).");
                string text = Decode(body, response.Content.Headers.ContentType?.CharSet);
                // A status such as 404 still counts as an answer: the first argument is false, the
                // body is kept and the error reads like "HTTP/1.1 404 Not Found". The paths that
                // pass true return no body.
                return response.IsSuccessStatusCode
                    ? new WebResponse(false, code, text, null)
                    : new WebResponse(false, code, text, $"HTTP/{response.Version} {code} {response.ReasonPhrase}");
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The filter on the caller's token is what tells a cancel from a timeout; when both
            // have fired, it is reported as a cancel.
            return new WebResponse(true, 0, "", "Request cancelled.");
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(true, 0, "", $"Request timed out after {timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(true, 0, "", e.Message);
        }
        catch (IOException e)
        {
            // A connection that breaks while the body is being read can surface as an IOException
            // instead of an HttpRequestException.
            return new WebResponse(true, 0, "", e.Message);
        }
    }

    async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            // Checked before the write, so the buffer does not grow past the limit. A body of
            // exactly 262144 bytes passes under the default; one byte more gives null, which
            // differs from the empty array of an empty body.
            if (buffer.Length + n > Options.MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                // The header may carry the name in quotes. An unknown name throws
                // ArgumentException and leaves UTF-8 in place.
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
            }
        }
        var span = body.AsSpan();
        // GetString would keep the three-byte mark as an invisible first character, which could
        // upset a parser.
        if (encoding is UTF8Encoding && span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return encoding.GetString(span);
    }

    public void Dispose() => _client.Dispose();
}
