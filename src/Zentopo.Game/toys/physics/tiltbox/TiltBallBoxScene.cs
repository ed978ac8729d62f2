/*
 * Builds the tilt box from code: camera, controller, felt, walls, holes, marbles and a spirit
 * level. The controller comes before the walls, holes and balls because they hang under its
 * object, and it receives the wall transforms and the ball array in its fields. When it starts, it
 * casts rays through two screen corners onto the felt and moves the side walls to the hits. The
 * felt therefore carries a 3D collider, while everything that meets a ball uses 2D physics.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.TiltBox.TiltBallBoxTuning;

namespace Zentopo.Game.Toys.TiltBox;

/// <summary>The tilt ball box: two dozen marbles on green felt in a wooden frame that fits the screen.</summary>
public sealed class TiltBallBoxScene : ToyScene
{
    public const string SceneName = "tilt_ball_box";

    /// <summary>
    /// The icon's colours come from the marbles' own palette; the modulo wraps r, so index 8 takes
    /// the first of the eight colours again.
    /// </summary>
    public override ToyInfo Info { get; } = new(number: 97, buildIndex: 101, sceneName: SceneName, title: "Tilt ball box", nameChange: "Tilt Ball Box")
    {
        Icon = size => ToyIcons.BubbleGrid("Tilt Ball Box Icon", size, IconRows, IconCols, FeltLight, r => BallColours[r % BallColours.Length], IconStyle),
        Tint = IconTint,
    };

    static readonly BubbleGridStyle IconStyle = new(TileHalf: 0.86f, TileCorner: 0.16f, GridSpan: 0.66f,
        BubbleRadius: 0.42f, GlintOffset: 0.14f, GlintRadius: 0.12f, GlintAlpha: 0.85f);

    public override void Build(SceneBuildContext ctx)
    {
        var camera = Stage(ctx.Engine);
        var controller = Controller(ctx.Engine, camera);
        Felt(ctx.Engine);
        Walls(controller);
        Holes(controller.transform);
        Balls(controller);
        ToySpiritLevel.Make(ctx.Engine);
    }

    static Camera Stage(GameEngine engine)
    {
        var look = new StageLook(FeltDark, FeltLight) { Ambient = Ambient, Light = new KeyLight(LightColour, LightAngles) };
        // Without perspective, a screen point has the same world x and y at every depth, so
        // dragging can ignore the balls' z. The view's half width is 8 times the aspect ratio: 4.5
        // in a 9:16 window.
        return ToyStage.Orthographic(engine, look, CameraPosition, ViewHalfHeight, NearClip, FarClip);
    }

    static BallController Controller(GameEngine engine, Camera camera)
    {
        var root = new GameObject(engine, "Tilt Ball Box");
        var controller = root.AddComponent<BallController>();
        controller._mainCamera = camera;
        controller.audioSource = ToyParts.Speaker(engine);
        controller.audioClip = ToyClips.Get(StrikeSounds.MarbleClick);
        return controller;
    }

    /// <summary>The felt the whole view looks at, with a 3D collider for the corner rays.</summary>
    static void Felt(GameEngine engine)
    {
        var material = MaterialPresets.Plastic(Color.white);
        material.name = "Felt";
        material.mainTexture = TextureGen.Noise(256, 256, FeltSeed, FeltDark, FeltLight, 24f, 4);
        material.mainTextureScale = new Vector2(6f, 6f);
        material.glossiness = 0.05f;
        material.specular = 0.02f;
        var size = new Vector3(FeltSize, FeltSize, FeltDepth);
        // Shifted back by half its depth, to z 1.05, so that the face towards the camera lies on
        // FeltZ.
        var felt = ToyParts.Mesh(engine, "Felt", MeshBuilder.Box(size), material, new Vector3(0f, 0f, FeltZ + FeltDepth / 2f));
        // The corner rays must hit this box: a miss counts as the world origin and would pull a
        // side wall to x 0. At 80 units across it reaches x 40 on either side.
        felt.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Four static 2D walls in a wooden frame: the top and bottom ones on the view's edges, the sides fitted at the start.</summary>
    static void Walls(BallController controller)
    {
        var wood = MaterialPresets.Plastic(Color.white);
        wood.name = "Frame Wood";
        wood.mainTexture = TextureGen.Stripes(256, 256, Wood, WoodDark, 9, 0f, 0.5f);
        wood.glossiness = 0.3f;
        wood.specular = 0.15f;
        // Mesh and collider share one size, so balls bounce where the wood is drawn. The wall gets
        // no Rigidbody2D, which keeps it static and stops a finger from picking it up.
        Transform Wall(string name, Vector2 size, Vector2 at)
        {
            var mesh = MeshBuilder.RoundedBox(new Vector3(size, WallDepth), WallThickness * 0.3f, 2);
            var wall = ToyParts.Mesh(controller.transform, name, mesh, wood, new Vector3(at, FeltZ));
            wall.AddComponent<BoxCollider2D>().size = size;
            return wall.transform;
        }
        controller._border = new Border
        {
            m_border_Top = Wall("Border Top", new Vector2(EndWallLength, WallThickness), new Vector2(0f, ViewHalfHeight)),
            m_border_Bot = Wall("Border Bottom", new Vector2(EndWallLength, WallThickness), new Vector2(0f, -ViewHalfHeight)),
            m_border_Right = Wall("Border Right", new Vector2(WallThickness, SideWallLength), new Vector2(StartHalfWidth, 0f)),
            m_border_Left = Wall("Border Left", new Vector2(WallThickness, SideWallLength), new Vector2(-StartHalfWidth, 0f)),
        };
    }

    /// <summary>Dark holes with a lighter rim printed on the felt; each has a trigger the balls roll over.</summary>
    static void Holes(Transform root)
    {
        // A quarter turn about x points the disc's local +y at the camera, along world -z.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var disc = MeshBuilder.Cylinder(HoleRadius, 0.02f, HoleSegments);
        var rim = MeshBuilder.Cylinder(HoleRadius + HoleRim, 0.02f, HoleSegments);
        var dark = MaterialPresets.Unlit(HoleColour);
        dark.name = "Hole";
        var light = MaterialPresets.Plastic(RimColour);
        light.name = "Hole Rim";
        for (int i = 0; i < HolePlaces.Length; i++)
        {
            var hole = ToyParts.Mesh(root, $"Hole {i + 1}", disc, dark, HolePlaces[i], facing);
            // Local -y is away from the camera after the turn, so the rim sits at z 0.97, behind
            // the disc at 0.95 and in front of the felt at 1.
            ToyParts.Mesh(hole.transform, "Rim", rim, light, new Vector3(0f, -0.02f, 0f));
            var trigger = hole.AddComponent<CircleCollider2D>();
            trigger.radius = HoleRadius;
            trigger.isTrigger = true;
            hole.AddComponent<HoleController>();
        }
    }

    /// <summary>Two dozen glossy marbles of mixed colours and sizes, in staggered rows.</summary>
    static void Balls(BallController controller)
    {
        var holder = new GameObject(controller.engine, "Balls");
        // The balls must stay under the controller's object, since each looks for its
        // BallController on its root first.
        holder.transform.SetParent(controller.transform, false);
        var meshes = BallRadii.Select(r => MeshBuilder.Sphere(r, SphereLongitude, SphereLatitude)).ToArray();
        var materials = BallColours.Select((c, i) =>
        {
            var m = MaterialPresets.Plastic(c);
            m.name = $"Marble {i + 1}";
            m.glossiness = BallGloss;
            m.specular = BallSpecular;
            return m;
        }).ToArray();
        var bounce = new PhysicsMaterial2D("Marble") { bounciness = BallBounce, friction = BallFriction };
        var balls = new Ball[BallCount];
        for (int i = 0; i < BallCount; i++)
        {
            int row = i / BallColumns, col = i % BallColumns;
            // Stepping by 3 through four radii gives each row all four sizes, and adding the row
            // shifts the start: row 0 takes indices 0, 3, 2, 1 and row 1 takes 1, 0, 3, 2.
            float radius = BallRadii[(i * 3 + row) % BallRadii.Length];
            // Columns are centred on x 0 and alternate rows shift sideways. Ball 6 (i = 5) is row
            // 1, column 1: x = -0.5 * 1.55 + 0.3 = -0.475, y = 4 - 1.6 = 2.4. Both spacings exceed
            // the largest diameter, 1.32, so no marbles start overlapped.
            var at = new Vector3((col - (BallColumns - 1) / 2f) * BallSpacingX + (row % 2 == 0 ? -BallJitter : BallJitter),
                BallStartY - row * BallSpacingY, BallZ);
            // Names must differ: when two balls collide, the ordinally smaller name makes the
            // click, and equal names would click twice.
            var go = ToyParts.Mesh(holder.transform, $"Ball {i + 1}", meshes[Array.IndexOf(BallRadii, radius)], materials[(i * 5 + row) % materials.Length], at);
            var body = go.AddComponent<Rigidbody2D>();
            // Tilt pushes every ball with the same force, so larger marbles respond more slowly:
            // radius 0.42 weighs about 0.5, radius 0.66 about 1.23.
            body.mass = BallDensity * MathF.PI * radius * radius;
            body.drag = BallDrag;
            body.gravityScale = 0f; // the box lies flat: only the tilt pulls (the 2D world's gravity is shared by every scene)
            // A flung marble can cover more than a wall's thickness in one step; continuous checks
            // catch the wall in between.
            body.useContinuousCollision = true;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = radius;
            circle.sharedMaterial = bounce;
            var ball = go.AddComponent<Ball>();
            ball._rigid = body;
            balls[i] = ball;
        }
        // Handed over once full, because the controller calls every entry each frame without a
        // null check.
        controller._balls = balls;
    }
}
