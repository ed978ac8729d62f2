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
        rig.Engine.FindObjectsOfType<Zentopo.Engine.BoxCollider>().ToList().ForEach(c => c.gameObject.layer = 0);
        rig.Finger.Tap(rig.Screen(new Vector3(0f, 3f, PlatesTuning.WallZ)));
        rig.Runner.Step(3);
        Assert.Empty(rig.Engine.FindObjectsOfType<PlateDestroy>());
    }
}
