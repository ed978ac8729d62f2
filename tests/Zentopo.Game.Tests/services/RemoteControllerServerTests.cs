/*
 * Fetches the remote configuration over real HTTP from a local listener and checks when it is
 * merged into the saved data. The constructor starts the listener and the Serve task, which
 * answers with whatever _body holds. The test sets _body, starts Get_Json as a coroutine and steps
 * the runner until its callback. It then compares the store, the app info, IsCanPlayAll and the
 * log with the case's row.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zentopo.Desktop.Services;
using Zentopo.Game.App;

namespace Zentopo.Game.Tests.Services;

/// <summary>The remote fetch through the real web service against a server on the loopback address.</summary>
public sealed class RemoteControllerServerTests : IDisposable
{
    readonly HttpListener _listener = new();
    readonly int _port = FreePort();
    string _body = "";
    string _contentType = "application/json";

    public RemoteControllerServerTests()
    {
        _listener.Prefixes.Add($"http://127.0.0.1:{_port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose() => _listener.Close();

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, whose number is read back before the
    /// probe is stopped.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener in Dispose makes the pending wait throw one of these, which
                // is the normal end of the loop.
                return;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(_body);
            context.Response.ContentType = _contentType;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
    }

    static string Remote(string versionCode, string updateMode, string showReward) =>
        "{\"version_code\":\"" + versionCode + "\",\"update_mode\":\"" + updateMode + "\",\"admob_show_reward\":\"" + showReward + "\"," +
        "\"admob_inter\":\"0000000000000aaa\",\"inter_delay\":\"45\"}";

    /// <summary>
    /// The two merged rows differ only in admob_show_reward: "1" leaves IsCanPlayAll false, "0"
    /// with version 5 turns it on. The other rows must leave the stored data as it was.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, string> Cases => new()
    {
        // case, body (null: nothing listens), merged, IsCanPlayAll afterwards, log line starting with
        { "no network", null, false, false, "android.json: Error: " },
        { "bad json", "{\"version_code\":", false, false, "android.json: the remote configuration is not valid JSON" },
        { "word update_mode", Remote("5", "later", "0"), false, false, "android.json: the remote \"update_mode\" is not a whole number" },
        { "reward 1", Remote("5", "0", "1"), true, false, "" },
        { "reward 0, version 5", Remote("5", "0", "0"), true, true, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_merge_gates_hold_against_a_local_server(string what, string? body, bool merged, bool canPlayAll, string line)
    {
        using var h = new FrameHarness();
        var web = new HttpWebRequests(h.Engine.Post, new WebRequestOptions { AllowLoopbackHttp = true, Timeout = TimeSpan.FromSeconds(5) });
        h.Engine.Services.Web = web;
        h.Data.InitData(null);
        h.Settings.Initilize(null);
        h.Remote.allowLoopbackHttpForTests = true;
        int port = _port;
        // Nothing listens on a port that was just released, so the connection fails and plays the
        // part of a missing network.
        if (body is null) port = FreePort();
        else _body = body;
        // Taken after InitData and Initilize, so a later difference in the stored text comes from
        // the merge and not from set-up.
        string before = h.Store.GetString(DataPath.DataKey);
        bool done = false;

        h.Remote.StartCoroutine(h.Remote.Get_Json($"http://127.0.0.1:{port}/remote/android.json", () => done = true));
        // The 20 s are real time and exceed the 5 s request timeout, so a stalled request can
        // report its failure before the loop gives up.
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!done && DateTime.UtcNow < give)
        {
            // The coroutine advances only as the runner steps, and the short sleep gives the
            // request real time to finish.
            h.Runner.Step();
            Thread.Sleep(2);
        }

        Assert.True(done, what);
        Assert.Equal(merged, before != h.Store.GetString(DataPath.DataKey));
        Assert.Equal(merged ? "0000000000000aaa" : "a1b2c3d4e5f60718", h.Data.GetAppInfo().admob_inter);
        Assert.Equal(canPlayAll, h.Settings.IsCanPlayAll);
        var fileLines = h.Logs.Where(l => l.StartsWith("android.json", StringComparison.Ordinal)).ToList();
        if (line.Length == 0) Assert.Empty(fileLines);
        else Assert.StartsWith(line, Assert.Single(fileLines));
        web.Dispose();
    }
}
