/*
 * Builds the corn cob from generated meshes and connects it to the CornController that plays it.
 * Build makes the camera, then the core, and hangs the kernels and husk leaf under the core so
 * that they slide and lean with it; the controller comes last because it takes references to them
 * all. KernelLocal is the one source of kernel placement, used both to build the kernels and by
 * KernelRest to give their resting world points. The cob is created at StarPos, and the controller
 * brings it to DefaultPos when the scene starts and after each clearing.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Corn.CornTuning;

namespace Zentopo.Game.Toys.Corn;

/// <summary>A golden corn cob standing in the middle of the view, wrapped at its foot in a green husk leaf.</summary>
public sealed class CornScene : ToyScene
{
    public const string SceneName = "corn_cob";

    public override ToyInfo Info { get; } = new(number: 9, buildIndex: 113, sceneName: SceneName, title: "Corn cob")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    static readonly StageLook Stage = new(BackdropBottom, BackdropTop)
    {
        Ambient = Ambient,
        Light = new KeyLight(KeyColour, KeyAngles),
    };

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Stage, CameraPosition, CameraTarget, FieldOfView);
        var cob = Cob(ctx.Engine);
        var kernels = Kernels(cob.transform);
        var leaf = Leaf(cob.transform);
        Controller(cob, camera, kernels, leaf);
    }

    /// <summary>The world point of ring <paramref name="row"/>, kernel <paramref name="column"/> at the cob's resting place.</summary>
    public static Vector3 KernelRest(int row, int column)
    {
        // Applies the same lean and resting position that the cob itself gets, so the result holds
        // only once the slide-in has ended. The ring's scale is not needed for a point and is
        // dropped.
        var local = KernelLocal(row, column, out _);
        return DefaultPos + Vector3.Transform(local, Lean);
    }

    /// <summary>
    /// A negative angle about z tips the top of the cob towards +x.
    /// </summary>
    static Quaternion Lean => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CobLean * Mathf.Deg2Rad);

    static Vector3 KernelLocal(int row, int column, out float scale)
    {
        // Runs from nearly 0 at the middle rings to 1 at both end rings: with 16 rings the middle
        // is 7.5, so row 0 gives 7.5 / 7.5 = 1 and row 3 gives 4.5 / 7.5 = 0.6.
        float fromMiddle = MathF.Abs(row - (Along - 1) / 2f) / ((Along - 1) / 2f);
        // The fourth power keeps most of the cob at nearly full size and tapers only near the
        // ends: row 3 gets about 0.98, row 0 gets 0.82.
        scale = 1f - (1f - EndTaper) * MathF.Pow(fromMiddle, 4f);
        // Puts a full-size kernel's centre about 1.06 from the axis. Half its depth is 0.19, so
        // its inner face lies at about 0.87, sunk into the 0.92 core, and no gap shows beneath it.
        float radius = (CoreRadius + KernelSize.Z * 0.36f) * scale;
        // Column 0 faces the camera (−z); the rings go round from there.
        float a = -MathF.PI / 2f + column * 2f * MathF.PI / Around;
        // Rings are spread evenly about the cob's middle, from y = -3.75 to 3.75. Columns are 30
        // degrees apart, so column 3 points along +x and column 6 faces away from the camera.
        return new Vector3(radius * MathF.Cos(a), (row - (Along - 1) / 2f) * RowPitch, radius * MathF.Sin(a));
    }

    static void Controller(GameObject cob, Camera camera, Corn[] kernels, Transform leaf)
    {
        var c = cob.AddComponent<CornController>();
        c._mainCamera = camera;
        c._rangeCheck = RangeCheck;
        // The controller takes a layer mask, not a layer number, so layer 10 becomes bit 10. It
        // subtracts each collider its box search finds from the kernels left, so a mask that let
        // in the core would end the round early.
        c._layerCheck = 1 << KernelLayer;
        c._starPos = StarPos;
        c._defaultPos = DefaultPos;
        c._halfBox = HalfBox;
        c._corns = kernels;
        c._trans_Leaf = leaf;
        c._audioSource = cob.AddComponent<AudioSource>();
        c._audioSource.playOnAwake = false;
        c._audioSource.clip = ToyClips.Get(BreakSounds.KernelCrunch);
    }

    /// <summary>The cob: a pale core with a collider of its own, on a layer that is not the kernels'.</summary>
    static GameObject Cob(GameEngine engine)
    {
        var core = MaterialPresets.Plastic(CoreColour);
        core.name = "Cob Core";
        core.glossiness = 0.15f;
        // Starts at StarPos, where the controller's slide-in begins.
        var cob = ToyParts.Mesh(engine, "Corn Cob", MeshBuilder.Capsule(CoreRadius, CoreLength, 20, 5), core, StarPos);
        cob.transform.rotation = Lean;
        // The controller's touch ray accepts the default raycast layers, so a finger on a bare
        // patch of core can still land here and burst kernels within the box round that point.
        var body = cob.AddComponent<CapsuleCollider>();
        body.radius = CoreRadius;
        body.height = CoreLength;
        return cob;
    }

    /// <summary>Twelve kernels round by sixteen along, one shared mesh and material, each with a box collider and a puff.</summary>
    static Corn[] Kernels(Transform cob)
    {
        // Made at full size once; the taper comes from each kernel's own localScale.
        var mesh = MeshBuilder.RoundedBox(KernelSize, KernelCorner, 1);
        mesh.name = "Kernel";
        var gold = MaterialPresets.Plastic(KernelGold);
        gold.name = "Kernel Gold";
        gold.glossiness = 0.75f;
        var kernels = new Corn[Around * Along];
        for (int row = 0; row < Along; row++)
            for (int column = 0; column < Around; column++)
            {
                // The position is in the cob's space, so the cob's lean and slide are left out
                // here.
                var local = KernelLocal(row, column, out float scale);
                // The kernel's depth (+z) points out of the core.
                var outward = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(local.X, local.Z));
                // The angle turns +z to the kernel's direction from the axis: in column 3, x is
                // the radius and z is about 0, giving 90 degrees, so the depth points along +x.
                var go = ToyParts.Mesh(cob, $"Kernel {row + 1}-{column + 1}", mesh, gold, local, outward, KernelLayer);
                go.transform.localScale = new Vector3(scale);
                go.AddComponent<BoxCollider>().size = KernelSize;
                Puff(go);
                // Corn looks up the renderer and box collider on its own object in Awake, and the
                // puff at its first reset, so it is added after them. The array runs ring by ring:
                // row 2, column 3 is at 2 × 12 + 3 = 27.
                kernels[row * Around + column] = go.AddComponent<Corn>();
            }
        return kernels;
    }

    /// <summary>A little puff of golden bits thrown outwards, left where it was made when the cob moves.</summary>
    static void Puff(GameObject kernel)
    {
        var ps = kernel.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = PuffLife;
        ps.main.startSpeed = PuffSpeed;
        ps.main.startSize = PuffSize;
        ps.main.startColor = new ColorRange(PuffGold, PuffLight);
        ps.main.gravityModifier = PuffGravity;
        // World space matters when the last kernel bursts and the cob later jumps back to its
        // start. Bits live at most 0.6 s and that jump waits 1 s.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = PuffCount;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = KernelSize.X * 0.3f;
        ps.emission.rateOverTime = 0f;
        // With the steady rate at zero, all the bits leave in this one burst at time 0;
        // maxParticles is the same count, so raise both together through PuffCount.
        ps.emission.SetBursts(new ParticleBurst(0f, PuffCount));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
    }

    /// <summary>The husk leaf: two long curved blades wrapped round the cob's foot, pointed at the top.</summary>
    static Transform Leaf(Transform cob)
    {
        // An empty parent lets the controller fly both blades off as one and put them back by
        // restoring a single local position.
        var leaf = new GameObject(cob.gameObject.engine, "Husk Leaf");
        leaf.transform.SetParent(cob, false);
        var green = MaterialPresets.Plastic(Color.white);
        green.name = "Husk";
        green.mainTexture = TextureGen.Stripes(64, 8, LeafGreen, LeafVein, 6, 90f, 0.3f);
        green.glossiness = 0.3f;
        // A blade is a single sheet with no thickness, so its inner side needs drawing too.
        green.doubleSided = true;
        for (int b = 0; b < LeafTurns.Length; b++)
            ToyParts.Mesh(leaf.transform, b == 0 ? "Blade Left" : "Blade Right", Blade(LeafTurns[b]), green);
        return leaf.transform;
    }

    /// <summary>One blade as a curved grid round the cob's axis, turned <paramref name="turn"/> degrees from the front.</summary>
    static Mesh Blade(float turn)
    {
        int cols = LeafColumns, rows = LeafRows;
        // One more vertex than cells in each direction: 7 × 13 = 91 for a grid of 6 by 12.
        // Neighbouring cells share vertices, which lets the recalculated normals shade the curve
        // smoothly.
        var vertices = new Vector3[(cols + 1) * (rows + 1)];
        var uv = new Vector2[vertices.Length];
        for (int v = 0; v <= rows; v++)
        {
            float along = v / (float)rows;
            // Narrows from full span at the foot to 0.08 of it at the tip, so 95 degrees becomes
            // 7.6 and the tip is slim but not a single point.
            float width = 1f - 0.92f * MathF.Pow(along, 1.6f);
            // The tip leans away from the cob a little.
            float radius = LeafRadius + 0.25f * along * along;
            for (int u = 0; u <= cols; u++)
            {
                float across = u / (float)cols - 0.5f;
                // -90 degrees is the front, as for kernel column 0. The blade's centre line starts
                // at 60% of its turn and reaches all of it at the tip, so a turn of -48 runs from
                // -28.8 to -48 degrees and the blades spread apart as they rise.
                float a = (-90f + turn * (0.6f + 0.4f * along) + across * LeafSpan * width) * Mathf.Deg2Rad;
                vertices[v * (cols + 1) + u] = new Vector3(radius * MathF.Cos(a), LeafBottom + along * LeafLength, radius * MathF.Sin(a));
                uv[v * (cols + 1) + u] = new Vector2(across + 0.5f, along);
            }
        }
        var triangles = new int[cols * rows * 6];
        int k = 0;
        for (int v = 0; v < rows; v++)
            for (int u = 0; u < cols; u++)
            {
                // The cell's lower corner at u; adding cols + 1 steps up one row. The first cell
                // has corners 0, 1, 7 and 8 and gives triangles 0, 7, 1 and 1, 7, 8, both wound
                // the same way.
                int i = v * (cols + 1) + u;
                triangles[k++] = i;
                triangles[k++] = i + cols + 1;
                triangles[k++] = i + 1;
                triangles[k++] = i + 1;
                triangles[k++] = i + cols + 1;
                triangles[k++] = i + cols + 2;
            }
        var mesh = new Mesh { name = "Husk Blade", vertices = vertices, uv = uv, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Corn Icon" };
        var tile = new Color(0.86f, 0.95f, 0.90f);
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        // A cob of kernel dots, with a leaf on each side.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half, half * 1.04f), new Vector2(size * 0.14f, size * 0.3f), size * 0.13f), KernelGold * 0.9f);
        for (int r = 0; r < 7; r++)
            for (int c = 0; c < 3; c++)
            {
                // Dots are 0.072 of the icon across and spaced 0.085 by 0.075, so they never
                // touch. The seven rows run from 0.28 to 0.73 of the height, inside the cob's
                // body.
                var centre = new Vector2(half + (c - 1) * size * 0.085f, size * (0.28f + 0.075f * r));
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - centre, size * 0.036f), KernelGold);
            }
        // The leaves are drawn last so that they overlap the foot of the cob.
        TextureGen.DrawSdf(t, p => Sdf.Segment(p, new Vector2(size * 0.36f, size * 0.18f), new Vector2(size * 0.26f, size * 0.62f), size * 0.05f), LeafGreen);
        TextureGen.DrawSdf(t, p => Sdf.Segment(p, new Vector2(size * 0.64f, size * 0.18f), new Vector2(size * 0.74f, size * 0.62f), size * 0.05f), LeafGreen);
        t.Apply();
        return t;
    }
}
