/*
 * Builds the plate room in code: camera first, then the static room, then a thrower that is handed
 * the camera, the crash sound and two lists of plate templates. Templates with one material have
 * nothing that splits them; the china ones carry a second material for the cut faces and a shatter
 * component. All of them share one recipe for mesh, body and collider, which ends with
 * PlateDestroy. That component reacts to the tags set on the back wall and the floor, so tags, aim
 * layer and material order have to stay in step across the methods here.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Shattering;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Plates.PlatesTuning;

namespace Zentopo.Game.Toys.Plates;

/// <summary>Plate smash: tap a wall or the floor of a small room and a plate flies there; the china ones break.</summary>
public sealed class PlatesScene : ToyScene
{
    public const string SceneName = "plate_smash";

    public override ToyInfo Info { get; } = new(number: 24, buildIndex: 31, sceneName: SceneName, title: "Plate smash")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>
    /// Both colours repeat the values of WallColour as literals, so a new wall colour has to be
    /// entered here too if they are to go on matching.
    /// </summary>
    public static readonly StageLook Look = new(new Color(0.93f, 0.89f, 0.84f), new Color(0.93f, 0.89f, 0.84f))
    {
        Ambient = new Color(0.55f, 0.53f, 0.55f),
        Light = new KeyLight(new Color(1f, 0.96f, 0.9f), new Vector3(50f, -25f, 0f)),
    };

    /// <summary>
    /// Each outline starts and ends at x = 0, so the turned shape closes on its axis. This one is
    /// 0.09 thick at the centre and reaches radius 1 at height 0.19. The order of the points also
    /// decides where the glaze bands fall.
    /// </summary>
    static readonly Vector2[] DinnerPlate = [new(0f, 0f), new(0.5f, 0f), new(0.56f, 0.04f), new(0.95f, 0.13f), new(1f, 0.19f), new(0.95f, 0.2f), new(0.55f, 0.1f), new(0f, 0.09f)];
    static readonly Vector2[] SidePlate = [new(0f, 0f), new(0.34f, 0f), new(0.38f, 0.03f), new(0.66f, 0.1f), new(0.7f, 0.15f), new(0.66f, 0.16f), new(0.37f, 0.08f), new(0f, 0.07f)];
    static readonly Vector2[] Bowl = [new(0f, 0f), new(0.3f, 0f), new(0.34f, 0.05f), new(0.55f, 0.3f), new(0.62f, 0.5f), new(0.56f, 0.51f), new(0.48f, 0.33f), new(0.3f, 0.1f), new(0f, 0.08f)];

    public override void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        var camera = ToyStage.Perspective(engine, Look, CameraPosition, CameraTarget, FieldOfView);
        Room(engine);
        var thrower = new GameObject(engine, "Drag Plate").AddComponent<DragPlate>();
        thrower.mainCamera = camera;
        // A bit mask, not a layer number: layer 8 gives 1 << 8 = 256.
        thrower.layerCheck = 1 << AimLayer;
        thrower.rangeCheck = RangeCheck;
        thrower.posStart = PosStart;
        thrower.speed = Speed;
        var speaker = ToyParts.Speaker(engine, "Crash Audio");
        speaker.clip = ToyClips.Get(CuttingSounds.PorcelainCrash);
        // Keeps the crash silent until a plate strikes something.
        speaker.playOnAwake = false;
        thrower.audioSource = speaker;
        thrower.lstPlates = [Unbreakable(engine, "Tin Plate", DinnerPlate, MetalPlate()), Unbreakable(engine, "Plastic Plate", SidePlate, PlasticPlate())];
        thrower.lstPlatesShredd =
        [
            China(engine, "China Plate", DinnerPlate, 0), China(engine, "China Side Plate", SidePlate, 1),
            China(engine, "China Bowl", Bowl, 2), China(engine, "Glazed Plate", DinnerPlate, 3),
        ];
    }

    /// <summary>The back wall ("Destroyer") and the floor ("Pickup"), both surfaces a tap aims at.</summary>
    static void Room(GameEngine engine)
    {
        // The centre sits half the 0.4 thickness behind WallZ, so the face towards the camera lies
        // exactly at z = 7.
        var wall = ToyParts.Mesh(engine, "Back Wall", MeshBuilder.Box(RoomWidth, RoomHeight, 0.4f),
            new Material(ShaderNames.Lit) { name = "Wall", color = WallColour, glossiness = 0.1f, specular = 0.05f }, new Vector3(0f, RoomHeight / 2f, WallZ + 0.2f));
        // PlateDestroy compares this tag and the floor's "Pickup" by exact text; renaming either
        // here alone would leave plates striking that surface without crash or break.
        wall.tag = "Destroyer";
        wall.layer = AimLayer;
        wall.AddComponent<BoxCollider>().size = new Vector3(RoomWidth, RoomHeight, 0.4f);
        // 7 - (-10) = 17 units, so the floor, side walls and ceiling are centred on z = -10 + 8.5
        // = -1.5.
        float depth = WallZ - FloorFront;
        var floor = ToyParts.Mesh(engine, "Floor", MeshBuilder.Box(RoomWidth, 0.4f, depth),
            new Material(ShaderNames.Lit) { name = "Floor", color = FloorColour, glossiness = 0.35f, specular = 0.2f }, new Vector3(0f, -0.2f, FloorFront + depth / 2f));
        floor.tag = "Pickup";
        floor.layer = AimLayer;
        floor.AddComponent<BoxCollider>().size = new Vector3(RoomWidth, 0.4f, depth);
        // The centres lie at x = -6.2 and 6.2, which puts the inner faces at the room's edges, -6
        // and 6. These walls get neither tag nor aim layer: a plate touching one stays whole and
        // can still crash later on the back wall or floor.
        foreach (float x in new[] { -RoomWidth / 2f - 0.2f, RoomWidth / 2f + 0.2f })
        {
            var side = ToyParts.Mesh(engine, "Side Wall", MeshBuilder.Box(0.4f, RoomHeight, depth),
                new Material(ShaderNames.Lit) { name = "Side Wall", color = WallColour * 0.92f, glossiness = 0.1f, specular = 0.05f }, new Vector3(x, RoomHeight / 2f, FloorFront + depth / 2f));
            side.AddComponent<BoxCollider>().size = new Vector3(0.4f, RoomHeight, depth);
        }
        // Unseen ceiling and doorway (behind the camera): a hard throw that bounces back stays in the room.
        var ceiling = new GameObject(engine, "Ceiling");
        // The extra 0.2 is half the thickness, so the underside is at RoomHeight. With a collider
        // and no renderer it stops plates without being drawn.
        ceiling.transform.position = new Vector3(0f, RoomHeight + 0.2f, FloorFront + depth / 2f);
        ceiling.AddComponent<BoxCollider>().size = new Vector3(RoomWidth, 0.4f, depth);
        var doorway = new GameObject(engine, "Doorway");
        doorway.transform.position = new Vector3(0f, RoomHeight / 2f, FloorFront - 0.2f);
        doorway.AddComponent<BoxCollider>().size = new Vector3(RoomWidth, RoomHeight, 0.4f);
    }

    static GameObject Plate(GameEngine engine, string name, Vector2[] outline, Material[] materials)
    {
        // Scaling the outline before turning it keeps the transform at scale 1, and the collider
        // below gets the same scaled mesh.
        var mesh = MeshBuilder.ClosedLathe(outline.Select(p => p * PlateScale).ToArray(), LatheSegments, 35f);
        mesh.name = name;
        var go = new GameObject(engine, name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = PlateMass;
        // The throw scales with the frame time, so a press read in a long frame flies several times
        // faster than tuned: swept contacts keep such a plate from passing through the wall.
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var collider = go.AddComponent<MeshCollider>();
        // Contacts use the convex hull, so the hollow of a bowl counts as filled.
        collider.convex = true;
        collider.sharedMesh = mesh;
        // Unbreakable plates get this too: their first hit on the wall or floor still sounds, but
        // they have no ShatterPieces to break them.
        go.AddComponent<PlateDestroy>();
        return go;
    }

    /// <summary>A plate that never breaks (its pieces would stay for ever): it is thrown without a holder.</summary>
    static GameObject Unbreakable(GameEngine engine, string name, Vector2[] outline, Material material) =>
        engine.BuildTemplate(() => Plate(engine, name, outline, [material]));

    /// <summary>A glazed china plate that breaks: matte white body on the cuts.</summary>
    static GameObject China(GameEngine engine, string name, Vector2[] outline, int glaze) => engine.BuildTemplate(() =>
    {
        // The remainder wraps only the colour: a glaze of 4 would reuse colour 0, while its dot
        // count would go on rising to 28.
        var glazeMaterial = new Material(ShaderNames.Lit)
        {
            name = name + " Glaze",
            mainTexture = GlazeTexture(Glazes[glaze % Glazes.Length], glaze),
            glossiness = 0.92f,
            specular = 0.9f,
        };
        var body = new Material(ShaderNames.Lit) { name = "China Body", color = BodyWhite, glossiness = 0.05f, specular = 0.02f };
        // Order matters: the glaze is material 0 for the turned surface and the body is material
        // 1, the index CapSubMesh names for the cut faces.
        var go = Plate(engine, name, outline, [glazeMaterial, body]);
        go.AddComponent<WorldCutFaceMapper>();
        var shatter = go.AddComponent<ShatterPieces>();
        shatter.Cuts = BreakCuts;
        shatter.GenerationLimit = BreakGenerations;
        shatter.CapSubMesh = 1;
        return go;
    });

    /// <summary>White china with a coloured rim band and a ring of dots (v runs along the outline, u around).</summary>
    static Texture2D GlazeTexture(Color colour, int seed)
    {
        int n = GlazeTextureSize;
        var t = new Texture2D(n, n) { name = "Glaze", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Samples at texel centres: with 128 pixels, x = 0 gives u = 0.0039 and x = 127
                // gives 0.9961.
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                var c = BodyWhite;
                // At 128 pixels the band covers rows 46 to 71 and the dots below lie within rows
                // 77 to 91, leaving a white gap between them.
                if (v > 0.36f && v < 0.56f) c = colour;
                else if (v > 0.6f && v < 0.72f)
                {
                    // Seed 0 gives 12 dots and seed 3 gives 24; a whole number of them makes the
                    // pattern meet itself where u wraps. Each dot has radius 0.3 in cell units,
                    // and the factor 8 turns that into 0.0375 of v, so it fits inside the strip
                    // from 0.6 to 0.72.
                    float du = (u * (12 + 4 * seed) % 1f) - 0.5f, dv = (v - 0.66f) * 8f;
                    if (du * du + dv * dv < 0.09f) c = colour;
                }
                else if (v < 0.3f) c = Color.Lerp(BodyWhite, colour, 0.15f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Material MetalPlate()
    {
        var m = MaterialPresets.Metal(Tin);
        m.name = "Tin";
        return m;
    }

    static Material PlasticPlate()
    {
        var m = MaterialPresets.Plastic(Plastic);
        m.name = "Plastic";
        return m;
    }

    static Texture2D DrawIcon(int size)
    {
        var icon = TextureGen.RoundedRect(size, size, size * 0.16f, new Color(1f, 0.97f, 0.95f));
        // Shapes are measured in half icon sizes, so the drawing scales: at size 100, h is 50 and
        // the outer disc has radius 31.
        float h = size / 2f;
        var c = new Vector2(h);
        // The white disc drawn next covers the middle of this one, leaving a coloured rim 0.12 h
        // wide.
        TextureGen.DrawSdf(icon, p => Sdf.Circle(p - c, 0.62f * h), Glazes[0]);
        TextureGen.DrawSdf(icon, p => Sdf.Circle(p - c, 0.5f * h), BodyWhite);
        // Drawn last so the discs don't hide it. It starts about 0.63 h from the centre, just past
        // the rim, and ends near the middle.
        TextureGen.DrawSdf(icon, p => Sdf.Segment(p - c, new Vector2(-0.2f, 0.6f) * h, new Vector2(0.05f, -0.1f) * h, 0.025f * h), new Color(0.4f, 0.4f, 0.45f));
        icon.Apply();
        return icon;
    }
}
