/*
 * Checks that disposing a ToyRig throws when an error was logged, with both the logged text and
 * the scene name in the message, and passes once ExpectErrors was called.
 */
using Xunit.Sdk;
using Zentopo.Game.Toys.PopIt;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Kit;

public class ToyRigTests
{
    [Fact]
    public void An_error_logged_during_a_test_fails_it_at_the_end_unless_the_test_expects_errors()
    {
        // Not a using declaration, because Dispose is the call under test.
        var rig = new ToyRig(PopItBoardScene.SceneName);
        rig.Engine.Log.LogError("a toy broke");
        var failure = Assert.ThrowsAny<XunitException>(rig.Dispose);
        Assert.Contains("a toy broke", failure.Message);
        Assert.Contains(PopItBoardScene.SceneName, failure.Message);

        var expecting = new ToyRig(PopItBoardScene.SceneName);
        expecting.ExpectErrors();
        expecting.Engine.Log.LogError("on purpose");
        expecting.Dispose();
    }
}
