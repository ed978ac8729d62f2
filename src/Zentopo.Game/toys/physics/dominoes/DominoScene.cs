/*
 * Sets up the domino scene from the values in DominoTuning: a camera, a floor, a ball template and
 * a spiral of dominoes, all wired to one DominoController. Place works out each domino's pose by
 * itself, and Spiral turns those poses into physical objects. At play time the controller throws
 * copies of the ball, and each Domino counts itself down on the controller when something tagged
 * ItemTag strikes it. That tag, put on balls and dominoes but not on the floor, ties the pieces
 * together.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Dominoes.DominoTuning;

namespace Zentopo.Game.Toys.Dominoes;

/// <summary>Thirty lacquered dominoes standing on a spiral; taps throw balls at them.</summary>
public sealed class DominoScene : ToyScene
{
    public const string SceneName = "dominoes";

    public override ToyInfo Info { get; } = new(number: 36, buildIndex: 90, sceneName: SceneName, title: "Dominoes")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    static readonly StageLook Stage = new(BackdropBottom, BackdropTop)
    {
        Ambient = Ambient,
        Light = new KeyLight(KeyColour, KeyAngles),
    };

    /// <summary>
    /// The list has to be in place before the controller's Start, which takes its count as the
    /// number of dominoes still to fall.
    /// </summary>
    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Stage, CameraPosition, CameraTarget, FieldOfView);
        Floor(ctx.Engine);
        var root = new GameObject(ctx.Engine, "Dominoes");
        var controller = root.AddComponent<DominoController>();
        controller.mainCamera = camera;
        controller.speed = Speed;
        controller.mostBalls = MostBalls;
        controller.audioSource = root.AddComponent<AudioSource>();
        controller.audioClip = ToyClips.Get(FrameSounds.HardClick);
        controller.pf_Bullet = Ball(ctx.Engine);
        controller._dominoList = Spiral(root.transform);
    }

    /// <summary>Where domino <paramref name="i"/> stands (on the floor) and how it is turned, outer end first.</summary>
    public static (Vector3 position, Quaternion rotation) Place(int i)
    {
        // Archimedean spiral r = a + b θ, stepped by arc length from the inside out.
        float b = SpiralPitch / (2f * MathF.PI);
        // Index 0 is the outer end, so k counts the steps from the inside: the last domino has k =
        // 0 and stands at angle 0 and radius SpiralInner. An index past the end gives a negative
        // k, skips the loop and lands on that same spot.
        int k = DominoCount - 1 - i;
        float theta = 0f;
        // A small turn dθ covers an arc of sqrt(r² + b²) dθ, so dividing the spacing by that root
        // gives the turn for one domino. Turns shrink as the radius grows, which keeps the gaps
        // nearly even and lets a fall pass along the row.
        for (int s = 0; s < k; s++) theta += DominoSpacing / MathF.Sqrt(MathF.Pow(SpiralInner + b * theta, 2f) + b * b);
        float r = SpiralInner + b * theta;
        var position = new Vector3(r * MathF.Cos(theta), FloorTop + DominoSize.Y / 2f, r * MathF.Sin(theta));
        // The domino's thin side (local x) lies along the spiral's tangent, its broad side across it.
        var tangent = new Vector3(b * MathF.Cos(theta) - r * MathF.Sin(theta), 0f, b * MathF.Sin(theta) + r * MathF.Cos(theta));
        // The cross product with up gives a level vector pointing outward from the spiral. Used as
        // the look direction it becomes local z, which leaves local x along the tangent.
        var across = Vector3.Cross(Vector3.UnitY, tangent);
        return (position, Quat.LookRotation(across));
    }

    static void Floor(GameEngine engine)
    {
        var material = MaterialPresets.Plastic(FloorColour);
        material.name = "Floor";
        material.glossiness = 0.15f;
        material.specular = 0.15f;
        var floor = ToyParts.Mesh(engine, "Floor", MeshBuilder.Box(FloorSize), material, FloorCentre);
        // The collider matches the visible box. Without the item tag, a domino hitting the floor
        // can click but is not counted as knocked over.
        floor.AddComponent<BoxCollider>().size = FloorSize;
    }

    /// <summary>
    /// Makes the template the controller instantiates when no returned ball is idle. The mass
    /// matters for aiming too: the controller divides its push by it to get the launch speed, and
    /// so how far to lift the throw.
    /// </summary>
    static GameObject Ball(GameEngine engine) => engine.BuildTemplate(() =>
    {
        var material = MaterialPresets.Metal(BallColour);
        material.name = "Ball";
        var ball = ToyParts.Mesh(engine, "Ball", MeshBuilder.Sphere(BallRadius, 16, 10), material, Vector3.Zero);
        ball.tag = DominoController.ItemTag;
        ball.AddComponent<SphereCollider>().radius = BallRadius;
        var body = ball.AddComponent<Rigidbody>();
        body.mass = BallMass;
        return ball;
    });

    static List<Domino> Spiral(Transform root)
    {
        var mesh = MeshBuilder.RoundedBox(DominoSize, DominoCorner, 2);
        var pip = MeshBuilder.Sphere(PipRadius, 8, 5);
        var pipMaterial = MaterialPresets.Plastic(PipColour);
        pipMaterial.name = "Pip";
        var lacquers = DominoColours.Select((c, i) =>
        {
            var m = MaterialPresets.Plastic(c);
            m.name = $"Lacquer {i + 1}";
            m.glossiness = DominoGloss;
            return m;
        }).ToArray();
        var list = new List<Domino>();
        for (int i = 0; i < DominoCount; i++)
        {
            var (position, rotation) = Place(i);
            // Colours repeat in order along the spiral, and dominoes of one colour share a
            // material. DominoColours must hold at least one entry, or the remainder divides by
            // zero.
            var go = ToyParts.Mesh(root, $"Domino {i + 1}", mesh, lacquers[i % lacquers.Length], position, rotation);
            go.tag = DominoController.ItemTag;
            go.AddComponent<BoxCollider>().size = DominoSize;
            go.AddComponent<Rigidbody>().mass = DominoMass;
            Pips(go.transform, pip, pipMaterial, i);
            // Domino is added after the Rigidbody and the pose, because its Awake looks up the
            // body and records where it stands for later resets.
            list.Add(go.AddComponent<Domino>());
        }
        return list;
    }

    /// <summary>A few dots on both broad faces, as on a real domino: a line between two halves of pips.</summary>
    static void Pips(Transform domino, Mesh pip, Material material, int index)
    {
        // The two counts run through all nine pairs of 1 to 3 before repeating at the tenth
        // domino. Index 5, for example, gives 1 + 5 % 3 = 3 on top and 1 + (5 / 3) % 3 = 2 below.
        int top = 1 + index % 3, bottom = 1 + (index / 3) % 3;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * DominoSize.X / 2f;
            // Subtracting (top - 1) / 2 centres the row: three pips sit at -0.14, 0 and 0.14, two
            // at -0.07 and 0.07, one at 0.
            for (int p = 0; p < top; p++)
                ToyParts.Mesh(domino, "Pip", pip, material, new Vector3(x, 0.25f, (p - (top - 1) / 2f) * 0.14f));
            for (int p = 0; p < bottom; p++)
                ToyParts.Mesh(domino, "Pip", pip, material, new Vector3(x, -0.25f, (p - (bottom - 1) / 2f) * 0.14f));
        }
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Domino Icon" };
        t.Fill(IconTile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), IconTile);
        // A row of dominoes, the first ones leaning over.
        for (int i = 0; i < 5; i++)
        {
            var centre = new Vector2(size * (0.24f + 0.13f * i), size * 0.45f);
            // Leans are in radians: 0.5 for the first domino, 0.25 for the second, 0 for the rest.
            float lean = i < 2 ? 0.5f - 0.25f * i : 0f;
            var colour = DominoColours[i % DominoColours.Length];
            TextureGen.DrawSdf(t, p =>
            {
                var d = p - centre;
                // The sample point is turned rather than the box, so the box appears turned the
                // opposite way, its top leaning towards the next domino.
                var turned = new Vector2(d.X * MathF.Cos(lean) - d.Y * MathF.Sin(lean), d.X * MathF.Sin(lean) + d.Y * MathF.Cos(lean));
                return Sdf.RoundedBox(turned, new Vector2(size * 0.04f, size * 0.16f), size * 0.015f);
            }, colour);
        }
        t.Apply();
        return t;
    }
}
