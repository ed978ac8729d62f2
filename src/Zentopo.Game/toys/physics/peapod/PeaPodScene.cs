/*
 * Builds the pea pod scene in code: light and camera, the touch controller, the cloth and a row of
 * pods with a pea in each. Build passes no pods to the controller: BeanPeaScript casts a touch ray
 * against PodLayer and takes the PeaScript from the object it hits. A pod therefore needs the
 * layer, the collider and the script on one and the same object. Meshes, materials and textures
 * are made once in Pods and shared by the whole row. DrawIcon stands apart and paints the
 * home-screen picture without using the scene.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.PeaPod.PeaPodTuning;

namespace Zentopo.Game.Toys.PeaPod;

/// <summary>The pea pods: a row of four fresh pods on a linen cloth, seen from above.</summary>
public sealed class PeaPodScene : ToyScene
{
    public const string SceneName = "pea_pod";

    public override ToyInfo Info { get; } = new(number: 96, buildIndex: 81, sceneName: SceneName, title: "Pea pods", nameChange: "Pea Pod")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    public override void Build(SceneBuildContext ctx)
    {
        var look = new StageLook(BackdropBottom, BackdropTop) { Ambient = Ambient, Light = new KeyLight(LightColour, LightAngles) };
        var camera = ToyStage.Perspective(ctx.Engine, look, CameraPosition, CameraTarget, FieldOfView);
        var speaker = ToyParts.Speaker(ctx.Engine);
        Controller(ctx.Engine, camera, speaker);
        Cloth(ctx.Engine);
        Pods(ctx.Engine);
    }

    static BeanPeaScript Controller(GameEngine engine, Camera camera, AudioSource speaker)
    {
        var controller = new GameObject(engine, "Pea Pods").AddComponent<BeanPeaScript>();
        controller._mainCamera = camera;
        controller.rangeCheck = RangeCheck;
        // Turns the layer number into a one-bit mask, so touches find only colliders on the pods'
        // layer.
        controller.layerCheck = 1 << PodLayer;
        controller.speedChange = SpeedChange;
        controller._audioSource = speaker;
        // PlayAudio picks one of these takes at random for each pop and stays silent if the array
        // is empty.
        controller._clipClick = ToyClips.Takes(PodSounds.PeaPop, PopTakes);
        return controller;
    }

    /// <summary>The linen cloth the pods lie on.</summary>
    static void Cloth(GameEngine engine)
    {
        var linen = TextureGen.Noise(256, 256, 5, ClothLow, ClothHigh, ClothWeave, 2);
        var material = MaterialPresets.Unlit(Color.white, linen);
        // The preset supplies the colour and the texture; switching the shader afterwards lets the
        // cloth take the scene's light, which the gloss and specular values below depend on.
        material.shader = ShaderNames.Lit;
        material.name = "Linen";
        material.glossiness = 0.05f;
        material.specular = 0.02f;
        ToyParts.Mesh(engine, "Cloth", MeshBuilder.Plane(ClothSize.X, ClothSize.Y), material, Vector3.Zero);
    }

    /// <summary>The pod textures a release chooses from: plain green, striped, speckled and yellow-green.</summary>
    static Texture2D[] PodTextures()
    {
        var plain = TextureGen.Noise(TextureSize, TextureSize, 21, PlainLow, PlainHigh, 6f, 3);
        plain.name = "Pod Plain";
        var striped = TextureGen.Stripes(TextureSize, TextureSize, StripeA, StripeB, StripeCount, 0f, 0.3f);
        striped.name = "Pod Striped";
        var speckled = TextureGen.Dots(TextureSize, TextureSize, SpeckleGround, Speckle, SpeckleCols, SpeckleRows, SpeckleSize, staggered: true);
        speckled.name = "Pod Speckled";
        var yellow = TextureGen.Noise(TextureSize, TextureSize, 34, YellowLow, YellowHigh, 6f, 3);
        yellow.name = "Pod Yellow-Green";
        // The first entry is also the skin the pods start with, so plain green has to stay at
        // index 0.
        return [plain, striped, speckled, yellow];
    }

    /// <summary>The row of pods, all drawn with one shared material, each with its pea inside.</summary>
    static void Pods(GameEngine engine)
    {
        var (shell, squeezed) = PodMesh.Build();
        var textures = PodTextures();
        // The pods hold this one material between them, so a texture set on it shows on the whole
        // row at once; a pod with a skin of its own would need its own material.
        var maTarget = MaterialPresets.Plastic(Color.white);
        maTarget.name = "Pod Skin";
        maTarget.glossiness = PodGlossiness;
        maTarget.specular = PodSpecular;
        maTarget.doubleSided = true; // the inside shows where the seam parts
        maTarget.mainTexture = textures[0];
        var peaMesh = MeshBuilder.Sphere(PeaRadius, 20, 14);
        var flesh = PodMesh.Flesh();
        var fleshMaterial = MaterialPresets.Plastic(FleshColour);
        fleshMaterial.name = "Pod Flesh";
        fleshMaterial.glossiness = FleshGlossiness;
        fleshMaterial.specular = FleshSpecular;
        fleshMaterial.doubleSided = true; // seen from inside the pod
        var peaMaterial = MaterialPresets.Plastic(PeaColour);
        peaMaterial.name = "Pea";
        peaMaterial.glossiness = PeaGlossiness;
        peaMaterial.specular = PeaSpecular;

        for (int i = 0; i < PodCount; i++)
        {
            // Centres the row on x = 0: four pods stand at -1.5, -0.5, 0.5 and 1.5 times the
            // spacing. PodShift and PodYaw are read by the same index, so both need at least
            // PodCount entries.
            var position = new Vector3((i - (PodCount - 1) / 2f) * PodSpacing, 0f, PodShift[i]);
            var pod = ToyParts.Mesh(engine, $"Pod {i + 1}", shell, maTarget, position);
            pod.layer = PodLayer;
            pod.transform.eulerAngles = new Vector3(0f, PodYaw[i], 0f);
            var box = pod.AddComponent<BoxCollider>();
            // Raising the centre by half the height puts the box's bottom at the pod's origin,
            // level with the cloth. Its length stops 5 % short of the pod at either end.
            box.center = new Vector3(0f, PodHalfHeight, 0f);
            box.size = new Vector3(2f * PodHalfWidth, 2f * PodHalfHeight, PodLength * 0.9f);

            // Flesh and pea are children of the pod, so their positions are relative to it and
            // they turn with its yaw.
            ToyParts.Mesh(pod.transform, $"Flesh {i + 1}", flesh, fleshMaterial, Vector3.Zero);
            var pea = ToyParts.Mesh(pod.transform, $"Pea {i + 1}", peaMesh, peaMaterial, PeaInside);
            var script = pod.AddComponent<PeaScript>();
            script._targetMesh = squeezed;
            script._currentPea = pea.transform;
            // This has to equal the position the pea was created at above, or its resting place
            // and its first place would differ.
            script._defaultPos = PeaInside;
            script._targetPos = PeaOut;
            script.maTarget = maTarget;
            script.textureChange = textures;
        }
    }

    /// <summary>The home-screen picture: a green pod with three peas in its open seam.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Pea Pod Icon" };
        // The see-through pixels carry the tile's own colour, so its soft rim has no foreign
        // colour to blend with.
        t.Fill(ToyIcons.ShapeTile.WithAlpha(0f));
        float half = size / 2f;
        // At 100 pixels the tile reaches 44 from the middle, which leaves a 6 pixel margin on each
        // side.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.88f), size * 0.14f), ToyIcons.ShapeTile);
        var a = new Vector2(size * 0.2f, size * 0.3f);
        var b = new Vector2(size * 0.8f, size * 0.7f);
        TextureGen.DrawSdf(t, p => Sdf.Segment(p, a, b, size * 0.13f), PlainLow);
        // Drawn over the wider stroke along the same line, this leaves a darker rim as the shell:
        // at 100 pixels the radii are 13 and 8.5, so the rim is 4.5 wide.
        TextureGen.DrawSdf(t, p => Sdf.Segment(p, a, b, size * 0.085f), StripeB);
        for (int k = 1; k <= 3; k++)
        {
            // Quarter points keep the peas off the pod's ends: at 100 pixels they sit at (35, 40),
            // (50, 50) and (65, 60), about 18 apart and 15 across, so they do not touch.
            var c = Vector2.Lerp(a, b, k / 4f);
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - c, size * 0.075f), PeaColour);
            // The offset goes left and up, as y grows upwards in these pictures, and the glint is
            // drawn after its pea so that it lies on top.
            var glint = c + new Vector2(-size * 0.022f, size * 0.022f);
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - glint, size * 0.02f), Color.white.WithAlpha(0.8f));
        }
        t.Apply();
        return t;
    }
}
