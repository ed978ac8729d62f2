/*
 * Builds the sliding puzzle in code: a camera looking down, the controller that drags blocks, a
 * walled tray and fifteen numbered blocks. Build keeps its order because each step hands something
 * on: the camera goes to the controller, whose object becomes the root above the tray and the
 * blocks. The blocks must hang below that root, since BlockPuzzle looks for the controller on
 * transform.root. Blocks also draws the number pictures from the controller's undealt labels, so
 * it has to run before the controller's Start, which takes them off that list.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.NumberPuzzle.NumberPuzzleTuning;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>The number puzzle: fifteen numbered blocks in a wooden 4 x 4 tray, seen from straight above.</summary>
public sealed class NumberPuzzleScene : ToyScene
{
    public const string SceneName = "number_puzzle";

    public override ToyInfo Info { get; } = new(number: 25, buildIndex: 100, sceneName: SceneName, title: "Number puzzle")
    {
        Icon = size => NumberFaces.Face(IconLabel, size, BlockColour, Ink, InkHeight, InkStroke, IconCorner),
        Tint = IconTint,
    };

    /// <summary>
    /// Half the tray's inner side: 4 cells of 1 unit give 2, so the walls' inner faces stand 2
    /// units from the middle.
    /// </summary>
    static float Inner => GridSize * Cell / 2f;

    public override void Build(SceneBuildContext ctx)
    {
        var camera = Stage(ctx.Engine);
        var puzzle = Puzzle(ctx.Engine, camera);
        Tray(puzzle.transform);
        Blocks(puzzle);
    }

    /// <summary>An orthographic camera straight above the tray, its screen-up along world +z.</summary>
    static Camera Stage(GameEngine engine)
    {
        var look = new StageLook(BackdropBottom, BackdropTop)
        {
            Ambient = Ambient,
            Light = new KeyLight(LightColour, LightAngles, LightIntensity),
        };
        // The width has to fit the screen, so the half height follows from it: 2.85 / 0.5625 is
        // about 5.07 world units.
        var camera = ToyStage.Orthographic(engine, look, CameraPosition, ViewHalfWidth / ReferenceAspect, NearClip, FarClip);
        camera.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        return camera;
    }

    /// <summary>Width over height of the reference screen the view is fitted to.</summary>
    const float ReferenceAspect = 720f / 1280f;

    static NumberPuzzle Puzzle(GameEngine engine, Camera camera)
    {
        var root = new GameObject(engine, "Number Puzzle");
        var puzzle = root.AddComponent<NumberPuzzle>();
        puzzle.mainCamera = camera;
        puzzle.rangeCheck = RangeCheck;
        // The mask has one bit per layer, so the touch ray grabs blocks and ignores colliders on
        // other layers.
        puzzle.layerCheck = 1 << BlockLayer;
        // Drag multiplies one frame's finger movement by this, so at 60 frames a second a block
        // keeps pace: 0.05 units in a frame becomes 3 units per second, which is 0.05 units per
        // frame again.
        puzzle.speed = Speed;
        puzzle.audioSource = ToyParts.Speaker(engine);
        puzzle.audioClip = ToyClips.Get(StrikeSounds.KnockWood);
        return puzzle;
    }

    static PhysicMaterial Slippery() => new("Tray Wood") { dynamicFriction = Friction, staticFriction = Friction, bounciness = Bounce };

    /// <summary>The wooden floor and the four walls around it, static.</summary>
    static void Tray(Transform root)
    {
        var floorWood = Wood("Tray Floor", WoodLight, WoodDark);
        var wallWood = Wood("Tray Wall", WallLight, WallDark);
        float outer = Inner + WallThickness;
        Part(root, "Floor", new Vector3(2f * outer, FloorThickness, 2f * outer), new Vector3(0f, -FloorThickness / 2f, 0f), floorWood);
        var side = new Vector3(2f * outer, WallHeight, WallThickness);
        // The end walls span only the inner 4 units, because the top and bottom walls, 4.68 long,
        // already fill the corners.
        var end = new Vector3(WallThickness, WallHeight, 2f * Inner);
        float mid = Inner + WallThickness / 2f, y = WallHeight / 2f;
        Part(root, "Wall Top", side, new Vector3(0f, y, mid), wallWood);
        Part(root, "Wall Bottom", side, new Vector3(0f, y, -mid), wallWood);
        Part(root, "Wall Right", end, new Vector3(mid, y, 0f), wallWood);
        Part(root, "Wall Left", end, new Vector3(-mid, y, 0f), wallWood);
    }

    static void Part(Transform root, string name, Vector3 size, Vector3 at, Material material)
    {
        // The rounding is capped at a third of the height so that it cannot use up a thin part;
        // the collider below keeps the full, square-edged size.
        var part = ToyParts.Mesh(root, name, MeshBuilder.RoundedBox(size, Math.Min(0.06f, size.Y / 3f), 2), material, at);
        var box = part.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = Slippery();
    }

    static Material Wood(string name, Color light, Color dark)
    {
        var grain = TextureGen.Stripes(256, 256, light, dark, 11, 84f, 0.45f);
        var material = MaterialPresets.Plastic(Color.white);
        material.name = name;
        material.mainTexture = grain;
        material.glossiness = 0.2f;
        material.specular = 0.1f;
        return material;
    }

    /// <summary>Fifteen blocks on the grid with the bottom-right cell left free, each with its top-face label.</summary>
    static void Blocks(NumberPuzzle puzzle)
    {
        var holder = new GameObject(puzzle.engine, "Blocks");
        holder.transform.SetParent(puzzle.transform, false);
        puzzle.numberPuzzles = holder.transform;
        var faces = NumberFaces.Make(puzzle.lstNumber, FaceSize, BlockColour, Ink, InkHeight, InkStroke);
        var blockMesh = MeshBuilder.RoundedBox(new Vector3(BlockSize, BlockHeight, BlockSize), BlockCorner, 3);
        float faceSide = BlockSize * FaceShare;
        var faceMesh = MeshBuilder.Plane(faceSide, faceSide);
        var body = MaterialPresets.Plastic(BlockColour);
        body.name = "Block";
        body.glossiness = BlockGloss;
        body.specular = BlockSpecular;
        var slippery = Slippery();
        // One cell fewer than the grid gives 15 blocks, which must match NumberPuzzle.LabelCount
        // for each block to be dealt a label.
        for (int i = 0; i < GridSize * GridSize - 1; i++)
        {
            int row = i / GridSize, col = i % GridSize;
            // Columns run towards +x and rows towards -z: block 0 sits at (-1.5, 1.5) and block 14
            // at (0.5, -1.5), which leaves (1.5, -1.5) free.
            var at = new Vector3((col - (GridSize - 1) / 2f) * Cell, BlockLift + BlockHeight / 2f, ((GridSize - 1) / 2f - row) * Cell);
            // The names must differ, because BlockPuzzle compares them to let just one of two
            // colliding blocks knock; they say nothing about the number dealt.
            var block = ToyParts.Mesh(holder.transform, $"Block {i + 1}", blockMesh, body, at, layer: BlockLayer);
            var box = block.AddComponent<BoxCollider>();
            box.size = new Vector3(BlockSize, BlockHeight, BlockSize);
            box.sharedMaterial = slippery;
            var rb = block.AddComponent<Rigidbody>();
            rb.mass = BlockMass;
            rb.drag = BlockDrag;
            // Without gravity and with its height frozen, a block hovers 0.02 above the floor and
            // never rubs on it; the frozen rotation keeps it square to the grid.
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            block.AddComponent<BlockPuzzle>();
            // Each label needs its own material, since BlockLabel puts the picture on the shared
            // material and one for all would show the same number everywhere.
            var faceMaterial = MaterialPresets.Plastic(Color.white);
            faceMaterial.name = $"Block {i + 1} Face";
            faceMaterial.glossiness = BlockGloss;
            faceMaterial.specular = BlockSpecular;
            // The small lift keeps the picture from flickering against the block's top face.
            var face = ToyParts.Mesh(block.transform, "Label", faceMesh, faceMaterial, new Vector3(0f, BlockHeight / 2f + 0.002f, 0f));
            face.AddComponent<BlockLabel>().faces = faces;
        }
    }
}
