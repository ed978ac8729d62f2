using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Testing.Fakes;

/// <summary>
/// Web GET with scripted answers: each address answers with a given response after a given
/// latency in engine (unscaled) seconds, delivered at the start of a frame on the main thread.
/// An address with no script answers with a connection error, as if the network were down.
/// (<see cref="Zentopo.Testing.FakeWebRequests"/> answers at once from a table.)
/// </summary>
public sealed class ScriptedWebRequests : IWebRequests
{
    readonly GameEngine _engine;
    readonly Dictionary<string, (WebResponse response, float latency)> _scripts = new(StringComparer.Ordinal);
    readonly List<Pending> _pending = new();

    public ScriptedWebRequests(GameEngine engine)
    {
        _engine = engine;
        engine.AddSystem(new Pump(this));
    }

    /// <summary>Every address asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    public int InFlight => _pending.Count(p => !p.Request.IsCancelled);

    public void Respond(string url, WebResponse response, float latencySeconds = 0f) => _scripts[url] = (response, latencySeconds);

    public void RespondText(string url, string body, long status = 200, float latencySeconds = 0f) =>
        Respond(url, new WebResponse(false, status, body, status is >= 200 and < 300 ? null : $"HTTP/1.1 {status}"), latencySeconds);

    public void RespondConnectionError(string url, string error = "Cannot resolve destination host", float latencySeconds = 0f) =>
        Respond(url, new WebResponse(true, 0, "", error), latencySeconds);

    public WebRequest Get(string url, Action<WebResponse>? done = null, TimeSpan? timeout = null, object? owner = null)
    {
        Requests.Add(url);
        var (response, latency) = _scripts.TryGetValue(url, out var s) ? s : (new WebResponse(true, 0, "", "Cannot connect to destination host"), 0f);
        var request = new WebRequest(url, done);
        _pending.Add(new Pending(request, response, _engine.Time.unscaledTime + latency));
        return request;
    }

    void Deliver()
    {
        foreach (var p in _pending.ToArray())
        {
            if (p.Request.IsCancelled)
            {
                _pending.Remove(p);
                continue;
            }
            if (_engine.Time.unscaledTime + 1e-6f < p.DueAt) continue;
            _pending.Remove(p);
            p.Request.Complete(p.Response);
        }
    }

    sealed record Pending(WebRequest Request, WebResponse Response, float DueAt);

    sealed class Pump(ScriptedWebRequests owner) : EngineSystem
    {
        protected internal override void OnFrameStart() => owner.Deliver();
    }
}
