/*
 * Plays the plates toy through ToyRig: a tap is aimed at a point on the back wall, frames are
 * stepped, and the PlateDestroy components then in the scene show the outcome. The tests cover a
 * smash and its later removal, a tap that hits no aim surface, and where the pieces come to rest.
 */
using System.Numerics;
using Zentopo.Game.Toys.Plates;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Plates;

public class PlatesTests
{
    [Fact]
    public void A_tap_on_the_wall_throws_a_plate_that_smashes_there()
    {
        using var rig = new ToyRig(PlatesScene.SceneName);
        var wallPoint = new Vector3(0f, 3f, PlatesTuning.WallZ);
        rig.Finger.Tap(rig.Screen(wallPoint));
        PlateDestroy? plate = null;
        // Stops at the first smashed plate, so the pop count below is read right after the impact;
        // 90 frames is the limit.
        for (int i = 0; i < 90 && plate is null; i++)
        {
            rig.Runner.Step(1);
            plate = rig.Engine.FindObjectsOfType<PlateDestroy>().FirstOrDefault(p => p.isDone);
        }
        Assert.NotNull(plate);
        Assert.Equal(1, rig.Pops);
        // Everything thrown is gone five seconds after the throw.
        rig.Runner.Advance(DragPlate.RemoveSeconds);
        Assert.Empty(rig.Engine.FindObjectsOfType<PlateDestroy>());
    }

    [Fact]
    public void A_tap_that_misses_every_aim_surface_throws_nothing()
    {
        using var rig = new ToyRig(PlatesScene.SceneName);
        // Must come before the tap: on layer 0 the boxes no longer count as aim surfaces, though
        // the tap is the one that throws above.
        rig.Engine.FindObjectsOfType<Zentopo.Engine.BoxCollider>().ToList().ForEach(c => c.gameObject.layer = 0);
        rig.Finger.Tap(rig.Screen(new Vector3(0f, 3f, PlatesTuning.WallZ)));
        rig.Runner.Step(3);
        Assert.Empty(rig.Engine.FindObjectsOfType<PlateDestroy>());
    }

    /// <summary>The rig's seed whose first throw is a china plate.</summary>
    const int ChinaFirst = 2;

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)] // a press read in a long frame throws several times harder
    public void A_smashed_plate_lies_in_pieces_on_the_floor_of_the_room(float pressFrame)
    {
        using var rig = new ToyRig(PlatesScene.SceneName, seed: ChinaFirst);
        rig.Finger.Down(rig.Screen(new Vector3(0f, 3f, PlatesTuning.WallZ)));
        // Only the frame that reads the press is lengthened; the flight and smash run at the
        // default step in both cases.
        rig.Runner.FrameTime = pressFrame;
        rig.Runner.Step(1);
        rig.Runner.FrameTime = SceneRunner.DefaultFrameTime;
        rig.Finger.Up();
        // Guards the seed: exactly one plate was thrown, and it is china.
        Assert.Contains("China", Assert.Single(rig.Engine.FindObjectsOfType<PlateDestroy>()).name);
        // Long enough to land and settle, yet short of RemoveSeconds, after which no pieces would
        // remain.
        rig.Runner.Advance(2.5f);
        var pieces = rig.Engine.FindObjectsOfType<PlateDestroy>();
        Assert.True(pieces.Length >= 2, $"{pieces.Length} pieces");
        foreach (var piece in pieces)
        {
            var p = piece.transform.position;
            Assert.True(piece.isDone);
            Assert.InRange(p.Y, -0.05f, 0.6f);
            Assert.InRange(p.Z, PlatesTuning.FloorFront, PlatesTuning.WallZ);
            Assert.InRange(MathF.Abs(p.X), 0f, PlatesTuning.RoomWidth / 2f);
        }
    }
}
