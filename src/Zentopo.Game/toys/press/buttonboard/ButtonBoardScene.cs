/*
 * Builds the sensory button board's scene and draws its icon. Build makes the camera, the
 * controller and the board, then parents the round keys and the rockers to the board, so their
 * places are local to it. In play Game74_SensoryButton casts a ray at KeyLayer, looks for an
 * IButtonSensory on the object hit and presses or releases it. The keys animate themselves and
 * play their clips through the controller's speaker.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.ButtonBoard.ButtonBoardTuning;

namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>The sensory button board: eight big round candy keys and three rocker keys on a soft board.</summary>
public sealed class ButtonBoardScene : ToyScene
{
    public const string SceneName = "button_board";

    public override ToyInfo Info { get; } = new(number: 74, buildIndex: 61, sceneName: SceneName, title: "Button board", nameChange: "Sensory Button")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>Cylinders and domes stand on y; this turns their axis along z, towards the camera.</summary>
    static readonly Quaternion FaceCamera = Quat.Euler(-90f, 0f, 0f);

    /// <summary>
    /// Board must come before RoundKeys and Rockers, which take its transform as their parent.
    /// </summary>
    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Look, CameraPosition, CameraTarget, FieldOfView);
        Controller(ctx.Engine, camera);
        var board = Board(ctx.Engine);
        RoundKeys(board);
        Rockers(board);
    }

    static void Controller(GameEngine engine, Camera camera)
    {
        var controller = new GameObject(engine, "Sensory Button").AddComponent<Game74_SensoryButton>();
        controller._mainCamera = camera;
        controller._rangeCheck = RangeCheck;
        // One bit per layer: 1 << 8 is 256. Round keys and rockers set KeyLayer on the objects
        // with the colliders, so the ray finds them and not the board.
        controller._layerCheck = 1 << KeyLayer;
        // Keys have no source of their own: PlayAudioEffect plays on this one through the
        // controller's Instance and stays silent when it is null.
        controller._audioSource = ToyParts.Speaker(engine);
    }

    static Transform Board(GameEngine engine)
    {
        // The slab is centred on its origin, so its depth of 0.5 spans z from -0.25 to 0.25.
        var mesh = MeshBuilder.RoundedBox(new Vector3(BoardSize, BoardDepth), BoardCorner, 6);
        var board = ToyParts.Mesh(engine, "Board", mesh, ToyPalette.Silicone(BoardColour, "Board"), new Vector3(BoardCentre, 0f));
        return board.transform;
    }

    /// <summary>
    /// Local z of the board's front, -0.25; it is negative because the camera looks from negative
    /// z.
    /// </summary>
    static float Face => -BoardDepth / 2f;

    /// <summary>The round keys, colours taking turns; each slides <see cref="KeyTravel"/> in along its local z.</summary>
    static void RoundKeys(Transform board)
    {
        var body = MeshBuilder.Cylinder(KeyRadius, KeyHeight, 40);
        var cap = MeshBuilder.Sphere(KeyRadius, 40, 20);
        var collar = MeshBuilder.Torus(CollarRadius, CollarTube, 40, 10);
        var collarMaterial = ToyPalette.Silicone(CollarColour, "Key Collar");
        // One material per colour, shared by the keys that use it and by each key's body and cap.
        var materials = KeyColours.Select((c, i) => ToyPalette.Silicone(c, $"Key {i + 1}")).ToArray();
        var down = ToyClips.Takes(MechanicalSounds.KeyDown, 3);
        var up = ToyClips.Takes(MechanicalSounds.KeyUp, 3);
        for (int i = 0; i < KeyCentres.Length; i++)
        {
            // KeyCentres include the board's own offset, so it is taken off for local space: the
            // first key's y is 2.35 - 0.3 = 2.05.
            var centre = KeyCentres[i] - BoardCentre;
            // The collar hangs on the board, not the key, so it stays put while the key travels.
            // Its inner radius, 0.58 - 0.07 = 0.51, just clears the key's 0.5.
            ToyParts.Mesh(board, $"Collar {i + 1}", collar, collarMaterial, new Vector3(centre, Face), FaceCamera);
            var key = new GameObject(board.gameObject.engine, $"Key {i + 1}") { layer = KeyLayer };
            key.transform.SetParent(board, false);
            // The key's origin is its face: KeyOut in front of the board.
            key.transform.localPosition = new Vector3(centre, Face - KeyOut);
            var material = materials[i % materials.Length];
            // The body runs back from the key's origin, from board z -0.59 to -0.17, so its rear
            // end is sunk 0.08 into the board.
            ToyParts.Mesh(key.transform, "Body", body, material, new Vector3(0f, 0f, KeyHeight / 2f), FaceCamera);
            var dome = ToyParts.Mesh(key.transform, "Cap", cap, material, Vector3.Zero, FaceCamera);
            // Scale acts on the mesh's own axes before FaceCamera turns it, so flattening y to
            // 0.12 / 0.5 = 0.24 leaves a dome 0.12 deep towards the camera.
            dome.transform.localScale = new Vector3(1f, KeyCapDepth / KeyRadius, 1f);
            var box = key.AddComponent<BoxCollider>();
            // The box covers dome and body together: centre 0.15 and depth 0.54 span local z from
            // -0.12 to 0.42.
            box.center = new Vector3(0f, 0f, KeyHeight / 2f - KeyCapDepth / 2f);
            box.size = new Vector3(2f * KeyRadius, 2f * KeyRadius, KeyHeight + KeyCapDepth);
            // This has to sit on the object with the collider, because the controller looks for
            // the key on the transform it hit.
            var button = key.AddComponent<Game74_ButtonChange>();
            // Pose blends local positions, so the end is given in the board's space: z goes from
            // -0.59 to -0.39, which leaves the face 0.14 out of the board when pressed.
            button.posEnd = key.transform.localPosition + new Vector3(0f, 0f, KeyTravel);
            button._clip_1 = down[i % down.Length];
            button._clip_2 = up[i % up.Length];
        }
    }

    /// <summary>The rocker keys: the key under a pivot on the board's face that tilts to ±<see cref="RockerTilt"/> about x.</summary>
    static void Rockers(Transform board)
    {
        var engine = board.gameObject.engine;
        var mesh = MeshBuilder.RoundedBox(RockerSize, RockerCorner, 5);
        var well = MeshBuilder.RoundedBox(RockerWellSize, RockerCorner, 4);
        var wellMaterial = ToyPalette.Silicone(RockerWellColour, "Rocker Well");
        var down = ToyClips.Get(FrameSounds.HardClick);
        var up = ToyClips.Get(FrameSounds.SoftClick);
        for (int i = 0; i < RockerCentres.Length; i++)
        {
            var centre = RockerCentres[i] - BoardCentre;
            ToyParts.Mesh(board, $"Rocker Well {i + 1}", well, wellMaterial, new Vector3(centre, Face));
            // Game74_ButtonRotateParent tilts its parent. Each rocker therefore needs its own
            // pivot; parented straight to the board, it would tilt the whole board.
            var pivot = new GameObject(engine, $"Rocker Pivot {i + 1}").transform;
            pivot.SetParent(board, false);
            pivot.localPosition = new Vector3(centre, Face);
            // Half the rocker's depth in front of the pivot, so its back lies on the board's face
            // and the tilt turns about that plane.
            var key = ToyParts.Mesh(pivot, $"Rocker {i + 1}", mesh, ToyPalette.Silicone(RockerColours[i], $"Rocker {i + 1}"),
                new Vector3(0f, 0f, -RockerSize.Z / 2f), layer: KeyLayer);
            key.AddComponent<BoxCollider>().size = RockerSize;
            var button = key.AddComponent<Game74_ButtonRotateParent>();
            // Neighbours tilt opposite ways: 10, -10, then 10 degrees.
            button.eulerEnd = new Vector3(i % 2 == 0 ? RockerTilt : -RockerTilt, 0f, 0f);
            button._clip_1 = down;
            button._clip_2 = up;
        }
    }

    /// <summary>The home-screen icon: round candy keys in the two colours and a rocker.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Button Board Icon" };
        t.Fill(BoardColour.WithAlpha(0f));
        float s = size;
        var mid = new Vector2(s / 2f);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - mid, new Vector2(s * 0.42f), s * 0.14f), BoardColour);
        Vector2[] keys = [new(0.32f, 0.66f), new(0.68f, 0.66f), new(0.5f, 0.42f)];
        for (int i = 0; i < keys.Length; i++)
        {
            // Centres are fractions of the icon's size: at 128 the first key is at about (41,
            // 84.5) with a radius of 16.6 pixels.
            var c = keys[i] * s;
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - c, s * 0.13f), KeyColours[i % KeyColours.Length]);
            var glint = c + new Vector2(-s * 0.04f, s * 0.04f);
            // Drawn after its key so the highlight lies on top.
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - glint, s * 0.035f), Color.white.WithAlpha(0.6f));
        }
        var rocker = new Vector2(0.5f, 0.2f) * s;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - rocker, new Vector2(s * 0.16f, s * 0.06f), s * 0.03f), RockerColours[0]);
        t.Apply();
        return t;
    }
}
