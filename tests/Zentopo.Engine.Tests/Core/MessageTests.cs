/*
 * Checks how SendMessage and BroadcastMessage find methods by name, match them with the argument
 * and report failures. Setup builds one object, Glass, with several components that differ in
 * their Shatter method, and returns it with a runner that the caller must dispose. The tests send
 * messages and then read what each receiver stored in its got field. Errors are looked up in the
 * runner's error list, since a failing or missing receiver does not throw at the sender.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Core;

public class MessageTests
{
    sealed class WithPoint : Component
    {
        public readonly List<Vector3> got = new();
        /// <summary>
        /// Private on purpose of the lookup: messages reach methods whatever their visibility, as
        /// the public Shatter in WithNothing shows from the other side.
        /// </summary>
        void Shatter(Vector3 point) => got.Add(point);
    }

    sealed class WithNothing : Component
    {
        public int got;
        public void Shatter() => got++;
    }

    /// <summary>
    /// Has two methods of the same name, so the type of the argument must decide which one is
    /// called. The prefix in got tells which it was.
    /// </summary>
    sealed class WithOverloads : Component
    {
        public string got = "";
        void Shatter(string s) => got += "s:" + s;
        void Shatter(Vector3 p) => got += "v";
    }

    sealed class Deaf : Component
    {
    }

    sealed class Faulty : Component
    {
        void Shatter() => throw new InvalidOperationException("shatter failed");
    }

    /// <summary>
    /// WithPoint is added twice, at both ends of the component list, so that a delivery that stops
    /// at the first match would be noticed.
    /// </summary>
    static (SceneRunner, GameObject) Setup()
    {
        var runner = new SceneRunner();
        GameObject go = null!;
        runner.Load("m", _ =>
        {
            go = new GameObject("Glass");
            go.AddComponent<WithPoint>();
            go.AddComponent<Deaf>();
            go.AddComponent<WithNothing>();
            go.AddComponent<WithOverloads>();
            go.AddComponent<WithPoint>();
        });
        return (runner, go);
    }

    [Fact]
    public void SendMessage_reaches_every_component_with_the_method()
    {
        var (runner, go) = Setup();
        using var _ = runner;
        go.SendMessage("Shatter", new Vector3(1, 2, 3));
        Assert.All(go.GetComponents<WithPoint>(), c => Assert.Equal([new Vector3(1, 2, 3)], c.got));
        Assert.Equal(1, go.GetComponent<WithNothing>()!.got); // a method without a parameter ignores the value
        Assert.Equal("v", go.GetComponent<WithOverloads>()!.got);

        // A string fits the string overload and the method without a parameter. The WithPoint
        // components cannot take it and are passed over.
        go.SendMessage("Shatter", "x");
        Assert.Equal("vs:x", go.GetComponent<WithOverloads>()!.got);

        go.SendMessage("Shatter");
        // Three messages were sent and this method accepts each of them. WithPoint still holds
        // only the first value, as neither the string nor the missing argument fits a Vector3.
        Assert.Equal(3, go.GetComponent<WithNothing>()!.got);
        Assert.All(go.GetComponents<WithPoint>(), c => Assert.Single(c.got));
        // Components that could not take an argument were skipped without an error, because no
        // receiver was required.
        Assert.Empty(runner.Errors);
    }

    [Theory]
    [InlineData("Nope", false, false)]
    [InlineData("Nope", true, true)]
    [InlineData("Shatter", true, false)]
    [InlineData("Rotate", true, true)]   // the transform's own methods are not message receivers
    [InlineData("StopAllCoroutines", true, true)]
    public void A_required_receiver_that_is_missing_is_an_error(string method, bool require, bool error)
    {
        var (runner, go) = Setup();
        using var _ = runner;
        // Kept for comparison, so that a "Rotate" that did reach the transform would show up as a
        // changed rotation.
        var before = go.transform.rotation;
        go.SendMessage(method, null, require);
        Assert.Equal(before, go.transform.rotation);
        // The message has to name both the method and the object. Comparing with the expected flag
        // also fails the test if an error is logged where none is due.
        Assert.Equal(error, runner.Errors.Any(e => e.Contains(method, StringComparison.Ordinal) && e.Contains("Glass", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_get_the_message()
    {
        var (runner, go) = Setup();
        using var _ = runner;
        go.AddComponent<Faulty>();
        // The second WithNothing comes after Faulty and the first one before it, so the count of 1
        // on both shows that delivery continues past the exception.
        go.AddComponent<WithNothing>();
        go.SendMessage("Shatter");
        Assert.All(go.GetComponents<WithNothing>(), c => Assert.Equal(1, c.got));
        Assert.Contains(runner.Errors, e => e.Contains("shatter failed", StringComparison.Ordinal) && e.Contains("'Glass'", StringComparison.Ordinal));
    }

    [Fact]
    public void BroadcastMessage_reaches_active_descendants_and_reports_a_missing_receiver()
    {
        using var runner = new SceneRunner();
        GameObject root = null!, on = null!, off = null!;
        runner.Load("m", _ =>
        {
            root = new GameObject("Root");
            on = new GameObject("On");
            on.transform.SetParent(root.transform);
            on.AddComponent<WithNothing>();
            off = new GameObject("Off");
            off.transform.SetParent(root.transform);
            off.AddComponent<WithNothing>();
            off.SetActive(false);
            // A descendant without a receiver of its own, which the broadcast has to pass over
            // without trouble.
            new GameObject("Leaf").transform.SetParent(on.transform);
        });
        root.BroadcastMessage("Shatter");
        Assert.Equal(1, on.GetComponent<WithNothing>()!.got);
        // Off has the method but is inactive, so the broadcast leaves it out.
        Assert.Equal(0, off.GetComponent<WithNothing>()!.got);
        // No object in the tree has this method, and with a receiver required that gives one of
        // the errors searched for below.
        root.BroadcastMessage("Nope", null, true);
        Assert.Contains(runner.Errors, e => e.Contains("Nope", StringComparison.Ordinal));
    }
}
