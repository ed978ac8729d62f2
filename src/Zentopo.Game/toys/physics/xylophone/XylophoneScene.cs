/*
 * Builds the xylophone's scene and draws its icon. Build makes the camera and a root object
 * carrying the XylophoneController, then hangs the two rails and the row of bars under that root.
 * BarX and BarLength supply the layout to both, which is what keeps the pegs in line with the
 * rails. In play the controller casts a ray at the bars' layer and calls the Xylophone component
 * on the bar it hits, so each bar carries its own collider, speaker and clip.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Xylophone.XylophoneTuning;

namespace Zentopo.Game.Toys.Xylophone;

/// <summary>The xylophone: eight painted wooden bars, C5 to C6, on two rails.</summary>
public sealed class XylophoneScene : ToyScene
{
    public const string SceneName = "xylophone";

    public override ToyInfo Info { get; } = new(number: 8, buildIndex: 110, sceneName: SceneName, title: "Xylophone")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    static readonly StageLook Stage = new(BackdropBottom, BackdropTop)
    {
        Ambient = Ambient,
        Light = new KeyLight(KeyColour, KeyAngles),
    };

    /// <summary>The bars' names, lowest note first.</summary>
    public static readonly string[] BarNames = ["Bar C", "Bar D", "Bar E", "Bar F", "Bar G", "Bar A", "Bar B", "Bar C2"];

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Stage, CameraPosition, CameraTarget, FieldOfView);
        var root = new GameObject(ctx.Engine, "Xylophone");
        var controller = root.AddComponent<XylophoneController>();
        // Strike casts through this camera and turns to engine.MainCamera only when the field is
        // null.
        controller.mainCamera = camera;
        controller._rangeCheck = RangeCheck;
        // A layer mask has one bit per layer: 1 << 8 is 256. BarRow must use the same BarLayer, or
        // the touch ray would miss the bars.
        controller._layerCheck = 1 << BarLayer;
        Rails(root.transform);
        BarRow(root.transform);
    }

    /// <summary>The x of bar <paramref name="i"/>'s middle.</summary>
    public static float BarX(int i) => (i - (Bars - 1) / 2f) * (BarWidth + BarGap);

    /// <summary>The length of bar <paramref name="i"/>: shorter as the note rises.</summary>
    public static float BarLength(int i) => LongestBar + (ShortestBar - LongestBar) * i / (Bars - 1f);

    /// <summary>The two wooden rails, slanting with the bars' ends, under the bars.</summary>
    static void Rails(Transform root)
    {
        var wood = MaterialPresets.Plastic(RailWood);
        wood.name = "Rail Wood";
        wood.glossiness = 0.2f;
        // Bars repeat every 1.06 units, so the outer middles are at x = ±3.71; half a bar (0.45)
        // and the overhang (0.55) put the rail ends at ±4.71.
        float x0 = BarX(0) - BarWidth / 2f - RailOverhang, x1 = BarX(Bars - 1) + BarWidth / 2f + RailOverhang;
        for (int side = -1; side <= 1; side += 2)
        {
            // Rail height at the first bar: 3.1 - 0.22 × 6.2 = 1.736, and 1.092 at the last; side
            // mirrors both about y = 0. BarX and BarLength are linear in i, so one straight line
            // also meets the nodes of the bars between.
            float y0 = side * (BarLength(0) / 2f - RailNode * BarLength(0));
            float y1 = side * (BarLength(Bars - 1) / 2f - RailNode * BarLength(Bars - 1));
            // Extend the slant line out to the rail's ends.
            float slope = (y1 - y0) / (BarX(Bars - 1) - BarX(0));
            // x0 is 1 unit left of bar 0, so on the high rail, with slope -0.0868, a.Y rises to
            // about 1.823 and b.Y falls to about 1.005.
            var a = new Vector2(x0, y0 + slope * (x0 - BarX(0)));
            var b = new Vector2(x1, y0 + slope * (x1 - BarX(0)));
            float length = Vector2.Distance(a, b);
            var mesh = MeshBuilder.RoundedBox(length, RailWidth, RailDepth, 0.1f, 2);
            // In radians: about -0.087 (5 degrees) for the high rail, and the opposite for the low
            // one.
            float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
            ToyParts.Mesh(root, side < 0 ? "Rail Low" : "Rail High", mesh, wood,
                new Vector3((a + b) / 2f, RailDepth / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
    }

    /// <summary>The eight bars, each with its collider, its speaker and its note, pinned to the rails.</summary>
    static void BarRow(Transform root)
    {
        var pegMesh = MeshBuilder.Cylinder(PegRadius, PegHeight, 10);
        var pegMaterial = MaterialPresets.Metal(PegMetal);
        pegMaterial.name = "Peg Metal";
        // Clips, names and colours are matched by index, so all three need at least Bars entries
        // in the same order, lowest note first.
        var notes = ToyClips.Each(ToneSounds.Xylophone);
        for (int i = 0; i < Bars; i++)
        {
            float length = BarLength(i);
            var paint = MaterialPresets.Plastic(BarColours[i]);
            paint.name = BarNames[i] + " Paint";
            paint.glossiness = BarGloss;
            var mesh = MeshBuilder.RoundedBox(BarWidth, length, BarThickness, BarCorner, 3);
            // The controller compares these names to tell bars apart, so they must stay distinct;
            // hence "Bar C2" for the upper C.
            var bar = ToyParts.Mesh(root, BarNames[i], mesh, paint, new Vector3(BarX(i), 0f, BarLift), layer: BarLayer);
            bar.AddComponent<BoxCollider>().size = new Vector3(BarWidth, length, BarThickness);
            var xylophone = bar.AddComponent<Xylophone>();
            xylophone.audioSource = bar.AddComponent<AudioSource>();
            xylophone._audioClip = notes[i];
            // The same formula as in Rails, so the pegs sit over the rail's centre line.
            float node = length / 2f - RailNode * length;
            var pinTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            // The peg is centred on the bar's camera-side face (negative z), so half its height,
            // 0.06, stands out.
            for (int side = -1; side <= 1; side += 2)
                ToyParts.Mesh(bar.transform, side < 0 ? "Peg Low" : "Peg High", pegMesh, pegMaterial,
                    new Vector3(0f, side * node, -BarThickness / 2f), pinTurn);
        }
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Xylophone Icon" };
        // Zero alpha leaves the area outside the tile transparent.
        t.Fill(IconTile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), IconTile);
        // Each bar gets an equal cell: at size 128, 128 × 0.7 / 8 = 11.2 pixels, of which the bar
        // fills 80%.
        float cell = size * IconSpan / Bars;
        for (int i = 0; i < Bars; i++)
        {
            float length = size * (IconLongest + (IconShortest - IconLongest) * i / (Bars - 1f));
            var centre = new Vector2(half + (i - (Bars - 1) / 2f) * cell, half);
            var colour = BarColours[i];
            TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - centre, new Vector2(cell * 0.4f, length / 2f), cell * 0.2f), colour);
        }
        t.Apply();
        return t;
    }
}
