using System.Net;
using System.Net.Sockets;
using System.Text;
using Zentopo.Testing;
using WebRequest = Zentopo.Engine.Services.WebRequest;
using WebResponse = Zentopo.Engine.Services.WebResponse;

namespace Zentopo.Desktop.Services.Tests;

/// <summary>A local HTTP server with a few fixed routes.</summary>
public sealed class LocalServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();

    public LocalServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Root { get; }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/config.json":
                    await Write(res, "{\"version_code\": \"3\", \"note\": \"中文 😀\"}");
                    break;
                case "/slow":
                    await Task.Delay(5000, _stop.Token);
                    await Write(res, "late");
                    break;
                case "/big":
                    await Write(res, new string('a', 300 * 1024));
                    break;
                case "/big-chunked":
                    res.SendChunked = true;
                    var chunk = Encoding.ASCII.GetBytes(new string('b', 8192));
                    for (int i = 0; i < 40; i++) await res.OutputStream.WriteAsync(chunk);
                    res.Close();
                    break;
                case "/missing":
                    res.StatusCode = 404;
                    await Write(res, "not here");
                    break;
                case "/redirect-away":
                    res.StatusCode = 302;
                    res.RedirectLocation = "http://someone:hunter2@example.com/config.json";
                    res.Close();
                    break;
                case "/redirect-home":
                    res.StatusCode = 302;
                    res.RedirectLocation = "/config.json";
                    res.Close();
                    break;
                default:
                    res.StatusCode = 500;
                    res.Close();
                    break;
            }
        }
        catch (Exception)
        {
            try
            {
                res.Abort();
            }
            catch (Exception)
            {
            }
        }
    }

    static async Task Write(HttpListenerResponse res, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        res.ContentType = "application/json; charset=utf-8";
        res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes);
        res.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}

public class WebRequestTests : IClassFixture<LocalServerFixture>
{
    readonly LocalServer _server;

    public WebRequestTests(LocalServerFixture f) => _server = f.Server;

    static WebResponse Await(SceneRunner runner, WebRequest request)
    {
        for (int i = 0; i < 2000 && !request.isDone; i++)
        {
            Thread.Sleep(5);
            runner.Step();
        }
        Assert.True(request.isDone, "the request never finished");
        return request.Response!;
    }

    static HttpWebRequests Web(SceneRunner runner, int maxBytes = 256 * 1024, bool loopback = true) =>
        HttpWebRequests.Attach(runner.Engine, new WebRequestOptions { AllowLoopbackHttp = loopback, MaxResponseBytes = maxBytes });

    [Fact]
    public void A_get_delivers_status_and_text_on_the_main_thread_at_a_frame_start()
    {
        using var runner = new SceneRunner();
        using var web = Web(runner);
        int mainThread = Environment.CurrentManagedThreadId;
        int calls = 0, thread = -1, frame = -1;
        WebResponse? got = null;
        var request = web.Get(_server.Root + "config.json", r =>
        {
            calls++;
            got = r;
            thread = Environment.CurrentManagedThreadId;
            frame = runner.Engine.Time.frameCount;
        });
        // Nothing arrives between frames, however long the wait.
        Thread.Sleep(300);
        Assert.Equal(0, calls);
        Await(runner, request);
        Assert.Equal(1, calls);
        Assert.Equal(mainThread, thread);
        Assert.Equal(runner.Engine.Time.frameCount, frame);
        Assert.False(got!.IsConnectionError);
        Assert.Equal(200, got.StatusCode);
        Assert.Contains("中文 😀", got.Text);
        Assert.True(got.IsSuccess);
    }

    [Fact]
    public void A_slow_server_times_out_as_a_connection_error()
    {
        using var runner = new SceneRunner();
        using var web = Web(runner);
        var r = Await(runner, web.Get(_server.Root + "slow", timeout: TimeSpan.FromMilliseconds(200)));
        Assert.True(r.IsConnectionError);
        Assert.Contains("timed out", r.Error);
    }

    [Theory]
    [InlineData("big")]
    [InlineData("big-chunked")]
    public void A_response_over_the_size_cap_is_refused(string path)
    {
        using var runner = new SceneRunner();
        using var web = Web(runner, maxBytes: 64 * 1024);
        var r = Await(runner, web.Get(_server.Root + path));
        Assert.True(r.IsConnectionError);
        Assert.Contains("too large", r.Error);
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void An_error_status_is_not_a_connection_error_and_keeps_the_body()
    {
        using var runner = new SceneRunner();
        using var web = Web(runner);
        var r = Await(runner, web.Get(_server.Root + "missing"));
        Assert.False(r.IsConnectionError);
        Assert.Equal(404, r.StatusCode);
        Assert.Equal("not here", r.Text);
        Assert.False(r.IsSuccess);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/x", false)]          // plain http without the test setting
    [InlineData("http://example.com/config.json", true)] // plain http off the loopback
    [InlineData("ftp://example.com/file", true)]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("https://user:secret@example.com/", true)]
    [InlineData("not a url", true)]
    [InlineData("", true)]
    public void Addresses_outside_the_https_rule_are_refused_without_a_connection(string url, bool loopbackSetting)
    {
        using var runner = new SceneRunner();
        using var web = Web(runner, loopback: loopbackSetting);
        var r = Await(runner, web.Get(url));
        Assert.True(r.IsConnectionError);
        Assert.Contains("refused", r.Error);
        Assert.DoesNotContain("secret", r.Error);
    }

    [Fact]
    public void Redirects_are_followed_only_where_the_rule_allows()
    {
        using var runner = new SceneRunner();
        using var web = Web(runner);
        Assert.Equal(200, Await(runner, web.Get(_server.Root + "redirect-home")).StatusCode);
        var away = Await(runner, web.Get(_server.Root + "redirect-away"));
        Assert.True(away.IsConnectionError);
        Assert.Contains("refused", away.Error);
        // The error ends up in the log: the address is named without its user name and password.
        Assert.Contains("http://example.com/config.json", away.Error);
        Assert.DoesNotContain("someone", away.Error);
        Assert.DoesNotContain("hunter2", away.Error);
    }

    [Fact]
    public void One_request_per_caller_and_a_cancelled_request_never_calls_back()
    {
        using var runner = new SceneRunner();
        using var web = Web(runner);
        var owner = new object();
        int calls = 0;
        var first = web.Get(_server.Root + "slow", _ => calls++, owner: owner);
        var second = Await(runner, web.Get(_server.Root + "config.json", owner: owner));
        Assert.Contains("already running", second.Error);
        first.Cancel();
        runner.Step(5);
        Assert.True(first.isDone);
        Assert.Equal(0, calls);
        // The caller may ask again once its request is over.
        Assert.Equal(200, Await(runner, web.Get(_server.Root + "config.json", owner: owner)).StatusCode);
    }
}

public sealed class LocalServerFixture : IDisposable
{
    public LocalServer Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
