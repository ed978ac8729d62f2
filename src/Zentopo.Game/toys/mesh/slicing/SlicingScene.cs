/*
 * Assembles the soap-cutting stage: a conveyor that ends at world x 0, a knife hanging over that
 * end, a tray beyond it and a trigger volume near the tray's far side. Build sets up the view and
 * the fixed parts, then hands the knife's controller one template per entry of Bars. Each template
 * gets its own mesh, material and texture. The two halves of that texture tie the helpers
 * together: BarMesh keeps the skin on the left half, while the cut-face mapper points at the right
 * one.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Shattering;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using Zentopo.Game.Toys.Shatter;
using static Zentopo.Game.Toys.Slicing.SlicingTuning;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>One kind of bar: its skin, the two colours of its inner swirl, and whether it is kinetic sand (speckled, no swirl).</summary>
public sealed record BarStyle(string Name, Color Skin, Color SkinLight, Color SwirlA, Color SwirlB, bool Sand = false);

/// <summary>Soap cutting: pastel soap and kinetic-sand bars ride a conveyor under a knife that slices them.</summary>
public sealed class SlicingScene : ToyScene
{
    public const string SceneName = "soap_cutting";

    public override ToyInfo Info { get; } = new(number: 41, buildIndex: 30, sceneName: SceneName, title: "Soap cutting")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    public static readonly StageLook Look = new(new Color(0.96f, 0.91f, 0.9f), new Color(0.83f, 0.88f, 0.98f))
    {
        Ambient = new Color(0.52f, 0.5f, 0.56f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.93f), new Vector3(42f, -30f, 0f)),
    };

    public static readonly BarStyle[] Bars =
    [
        new("Rose Soap", new Color(0.95f, 0.55f, 0.66f), new Color(0.98f, 0.66f, 0.75f), new Color(1f, 0.9f, 0.93f), new Color(0.86f, 0.32f, 0.5f)),
        new("Lavender Soap", new Color(0.66f, 0.56f, 0.93f), new Color(0.75f, 0.67f, 0.97f), new Color(0.95f, 0.92f, 1f), new Color(0.45f, 0.33f, 0.85f)),
        new("Mint Soap", new Color(0.45f, 0.84f, 0.7f), new Color(0.58f, 0.9f, 0.78f), new Color(0.93f, 1f, 0.96f), new Color(0.2f, 0.64f, 0.52f)),
        new("Kinetic Sand", new Color(0.9f, 0.68f, 0.44f), new Color(0.96f, 0.8f, 0.58f), new Color(0.78f, 0.55f, 0.34f), new Color(0.9f, 0.7f, 0.48f), Sand: true),
    ];

    public override void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        // Comes before the templates, whose materials ask for this shader by name.
        SoapCutShader.Register();
        ToyStage.Perspective(engine, Look, CameraPosition, CameraTarget, FieldOfView);
        Conveyor(engine);
        var controller = Knife(engine);
        // ToArray builds every template at once, so the controller's array has the order of Bars:
        // index 2 is the mint soap.
        controller._slicingObject = Bars.Select(b => BarTemplate(engine, b)).ToArray();
        EndVolume(engine);
    }

    /// <summary>The belt (a collider slices land on), its frame and rollers.</summary>
    static void Conveyor(GameEngine engine)
    {
        var root = new GameObject(engine, "Conveyor");
        // Centred on x −4.5 with a length of 9, the belt runs from −9 to 0; sinking it by half its
        // thickness puts its surface exactly at BeltTop.
        var belt = ToyParts.Mesh(root.transform, "Belt", MeshBuilder.RoundedBox(new Vector3(BeltLength, BeltThickness, BeltDepth), 0.1f, 2),
            new Material(ShaderNames.Lit) { name = "Belt Rubber", color = BeltColour, glossiness = 0.2f, specular = 0.15f },
            new Vector3(-BeltLength / 2f, BeltTop - BeltThickness / 2f, 0f));
        belt.AddComponent<BoxCollider>().size = new Vector3(BeltLength, BeltThickness, BeltDepth);
        var frame = MaterialPresets.Metal(FrameColour);
        frame.name = "Conveyor Frame";
        var roller = MeshBuilder.Cylinder(RollerRadius, BeltDepth + 0.3f, 16);
        // The cast drops the fraction and the extra one counts the roller at the start: 9 / 1.6 =
        // 5.6 gives 5 + 1 = 6 rollers, from x −9 to −1, so none stands past the belt's end.
        int count = (int)(BeltLength / RollerSpacing) + 1;
        for (int i = 0; i < count; i++)
        {
            float x = -BeltLength + i * RollerSpacing;
            // Lowered by 0.6 of the radius instead of all of it, a roller reaches 0.068 into the
            // belt's underside, so no gap shows between them. The turn about x lays it across the
            // belt.
            ToyParts.Mesh(root.transform, $"Roller {i + 1}", roller, frame,
                new Vector3(x, BeltTop - BeltThickness - RollerRadius * 0.6f, 0f), Quat.Euler(90f, 0f, 0f));
        }
        var rail = MeshBuilder.RoundedBox(new Vector3(BeltLength + 0.4f, 0.35f, 0.12f), 0.05f, 2);
        // A rail's centre lies 0.08 outside the belt's edge and its half thickness is 0.06, which
        // leaves 0.02 between the two.
        foreach (float z in new[] { -BeltDepth / 2f - 0.08f, BeltDepth / 2f + 0.08f })
            ToyParts.Mesh(root.transform, "Rail", rail, frame, new Vector3(-BeltLength / 2f, BeltTop - 0.1f, z));
        // Starts at x 0, where the belt stops, and reaches x 7, with its surface 1.1 below the
        // belt's.
        var tray = ToyParts.Mesh(root.transform, "Tray", MeshBuilder.RoundedBox(TraySize, 0.08f, 2),
            new Material(ShaderNames.Lit) { name = "Tray", color = TrayColour, glossiness = 0.6f, specular = 0.4f },
            new Vector3(TraySize.X / 2f, TrayTop - TraySize.Y / 2f, 0f));
        tray.AddComponent<BoxCollider>().size = TraySize;
    }

    /// <summary>The knife: the controller's object, with the blade's trigger and its edge as first child.</summary>
    static AsmrSlicingController Knife(GameEngine engine)
    {
        var knife = new GameObject(engine, "Knife");
        // The object's origin is the cutting edge, because blade, trigger and handle are all
        // raised from it. At rest the edge is at y 4, clear of the 1.5 high bars, and at y 0 it
        // meets the belt.
        knife.transform.position = new Vector3(0f, BeltTop + KnifeRest, 0f);
        // Parented before the blade and the handle, so it takes the first child's place; passing
        // false keeps its local offset at zero, on the cutting edge.
        new GameObject(engine, "Blade Edge").transform.SetParent(knife.transform, false);
        var steel = MaterialPresets.Metal(BladeColour);
        steel.name = "Blade Steel";
        steel.glossiness = 0.85f;
        ToyParts.Mesh(knife.transform, "Blade", MeshBuilder.Box(BladeThickness, BladeHeight, BladeDepth), steel, new Vector3(0f, BladeHeight / 2f, 0f));
        var handle = ToyPalette.Silicone(HandleColour, "Knife Handle");
        ToyParts.Mesh(knife.transform, "Handle", MeshBuilder.RoundedBox(HandleSize, 0.12f, 3), handle, new Vector3(0f, BladeHeight + HandleSize.Y / 2f, 0f));
        // Has the blade's size and offset and leaves the handle out; a change to the blade's mesh
        // has to be repeated here.
        var trigger = knife.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, BladeHeight / 2f, 0f);
        trigger.size = new Vector3(BladeThickness, BladeHeight, BladeDepth);
        // Kinematic, so gravity and contacts don't move the knife; its motion has to come from
        // code.
        knife.AddComponent<Rigidbody>().isKinematic = true;

        var controller = knife.AddComponent<AsmrSlicingController>();
        controller._knife = knife.transform;
        controller.speedChange = SpeedChange;
        controller.speedMove = SpeedMove;
        var loop = ToyParts.Speaker(engine, "Slicing Audio");
        loop.clip = ToyClips.Get(CuttingSounds.SoapScrapeLoop);
        loop.loop = true;
        loop.playOnAwake = false;
        controller.audioSource = loop;
        // A speaker of its own, so that a one-off sound doesn't have to replace the clip of the
        // scraping loop.
        controller.audioSourceEffect = ToyParts.Speaker(engine, "Effect Audio");
        controller.clipEnd = ToyClips.Get(CuttingSounds.SoapEndThud);
        return controller;
    }

    /// <summary>A bar template: a holder left of the knife and the sliceable block inside it.</summary>
    static GameObject BarTemplate(GameEngine engine, BarStyle style) => engine.BuildTemplate(() =>
    {
        var holder = new GameObject(engine, style.Name + " Holder");
        // The 3 long bar is centred on x −2.2, so it covers −3.7 to −0.7 and its front starts 0.7
        // short of the knife.
        holder.transform.position = HolderPosition;
        var mesh = BarMesh();
        // Raised by half its height, since the mesh is centred on its origin: the underside then
        // rests on the belt at y 0.
        var block = ToyParts.Mesh(holder.transform, style.Name, mesh, BarMaterial(style), new Vector3(0f, BarSize.Y / 2f, 0f));
        block.tag = "Item";
        block.AddComponent<Rigidbody>().isKinematic = true;
        var collider = block.AddComponent<MeshCollider>();
        collider.convex = true;
        collider.sharedMesh = mesh;
        var mapper = block.AddComponent<TargetRectCutFaceMapper>();
        // The right half of the texture, u from 0.5 to 1 over the full height. It has to agree
        // with the split in BarTexture and BarMesh, or cut faces would show skin. The bounds below
        // are those of the uncut bar.
        mapper.targetRect = new Rect(0.5f, 0f, 0.5f, 1f);
        mapper.sourceMin = mesh.bounds.min;
        mapper.sourceMax = mesh.bounds.max;
        block.AddComponent<AsmrShatter>();
        block.AddComponent<Sliceable>();
        return holder;
    });

    /// <summary>The rounded bar, its skin mapped into the left half of the bar texture.</summary>
    static Mesh BarMesh()
    {
        var mesh = MeshBuilder.RoundedBox(BarSize, BarCorner, BarCornerSegments);
        var uv = mesh.uv;
        // Squeezes u from 0..1 into 0..0.5, so 0.8 becomes 0.4 and the outside of the bar shows
        // only the skin's half.
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].X * 0.5f, uv[i].Y);
        mesh.uv = uv;
        mesh.name = "Bar";
        return mesh;
    }

    static Material BarMaterial(BarStyle style)
    {
        var m = new Material(SoapCutShader.Name)
        {
            name = style.Name,
            mainTexture = BarTexture(style),
            glossiness = BarGloss,
            specular = style.Sand ? 0.05f : BarSheen,
        };
        // Starts with the cut closed. The shader draws its line at _PointX + _PointY / 0.1 × _Span
        // and darkens only what is above it; with _PointY at 0.1 that is 0 + 0.75, the bar's upper
        // surface.
        m.SetFloat(AsmrSlicingController.PointXProperty, 0f);
        m.SetFloat(AsmrSlicingController.PointYProperty, AsmrSlicingController.PointYTop);
        m.SetFloat(SoapCutShader.SpanProperty, BarSize.Y / 2f);
        m.SetFloat(SoapCutShader.GapProperty, CutGap);
        return m;
    }

    /// <summary>The bar's texture: its skin on the left half, the inside (a marbled swirl, or damp sand) on the right.</summary>
    public static Texture2D BarTexture(BarStyle style)
    {
        int w = BarTextureWidth, h = BarTextureHeight, half = w / 2;
        // Clamped, because the skin and the inside lie at opposite ends of the picture and would
        // blend at the outer edges if it repeated.
        var t = new Texture2D(w, h) { name = style.Name + " Texture", wrapMode = TextureWrapMode.Clamp };
        // Depends on the name's length alone, so the picture is the same on each run. Names of
        // equal length share their grain: both "Rose Soap" and "Mint Soap" give 9 × 31 = 279.
        int seed = style.Name.Length * 31;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The remainder restarts u in the right half, so each half has its own 0..1 range:
                // x 0 and x 128 both give 0.5 / 128. The added 0.5 samples at pixel centres.
                float u = (x % half + 0.5f) / half, v = (y + 0.5f) / h;
                float grain = TextureGen.ValueNoise(u * 6f, v * 6f, int.MaxValue, int.MaxValue, seed);
                Color c;
                if (style.Sand)
                {
                    float speck = TextureGen.Hash01(x, y, seed);
                    // The two weights add up to 1; the per-pixel speck outweighs the smooth grain,
                    // which gives sand its coarse look.
                    c = Color.Lerp(x < half ? style.Skin : style.SwirlA, x < half ? style.SkinLight : style.SwirlB, 0.35f * grain + 0.65f * speck);
                }
                else if (x < half) c = Color.Lerp(style.Skin, style.SkinLight, 0.25f + 0.5f * grain);
                else
                {
                    // Measured from the centre, with v scaled by 0.75, the bar's height over its
                    // depth (1.5 / 2.0), so circles stay round on a cut face.
                    var p = new Vector2(u - 0.5f, (v - 0.5f) * 0.75f);
                    float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
                    // Twice the angle makes two arms, and the radius term twists them into a
                    // spiral. A whole multiple is needed: where Atan2 jumps by 2π the phase jumps
                    // by 4π, and no seam shows.
                    float s = MathF.Sin(2f * a + 16f * r + 4f * grain);
                    // Below 0.15 the colour is plain SwirlA and above 0.6 plain SwirlB; a value of
                    // 0.375 is halfway.
                    float band = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.15f, 0.6f, s));
                    c = Color.Lerp(style.SwirlA, style.SwirlB, band);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The trigger volume at the end of the stage.</summary>
    static void EndVolume(GameEngine engine)
    {
        var check = new GameObject(engine, "Box Checking");
        // Spans x 6.2 to 6.8, just inside the tray's end at 7, and stands with its base level with
        // the belt's surface.
        check.transform.position = new Vector3(CheckX, BeltTop + CheckSize.Y / 2f, 0f);
        var box = check.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = CheckSize;
        check.AddComponent<BoxChecking>();
    }

    static Texture2D DrawIcon(int size)
    {
        var t = BarTexture(Bars[1]);
        var icon = TextureGen.RoundedRect(size, size, size * 0.16f, new Color(1f, 0.97f, 0.95f));
        // A bar seen end on: its swirl, framed by the skin.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // Leaves a window 0.64 wide and 0.48 high, the same 4 to 3 shape as the bar's end;
                // the next line takes a 0.05 border of it for the skin.
                if (u < 0.18f || u > 0.82f || v < 0.26f || v > 0.74f) continue;
                bool skin = u < 0.23f || u > 0.77f || v < 0.31f || v > 0.69f;
                // Maps the window onto the texture's right half: the icon's centre, u 0.5, reads
                // from 0.5 + 0.32 / 0.64 × 0.5 = 0.75.
                icon.SetPixel(x, y, skin ? Bars[1].Skin : t.GetPixelBilinear(0.5f + (u - 0.18f) / 0.64f * 0.5f, (v - 0.26f) / 0.48f));
            }
        icon.Apply();
        return icon;
    }
}
