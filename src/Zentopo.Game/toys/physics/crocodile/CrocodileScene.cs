/*
 * Builds the crocodile scene from the numbers in CrocodileTuning. Build makes the camera and a
 * root object, hangs the lower jaw, the hinged upper jaw and the teeth under that root, then
 * passes camera, hinge and teeth to a CrocodileController. From there the controller runs the
 * rounds: its touch ray looks for a Tooth on the object it hits, and a bite turns the hinge to
 * BiteAngles. DrawIcon paints the picture for Info on its own, without the scene's objects.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Crocodile.CrocodileTuning;

namespace Zentopo.Game.Toys.Crocodile;

/// <summary>A friendly green crocodile with its mouth open and nine white teeth on the lower jaw.</summary>
public sealed class CrocodileScene : ToyScene
{
    public const string SceneName = "crocodile_teeth";

    public override ToyInfo Info { get; } = new(number: 47, buildIndex: 111, sceneName: SceneName, title: "Crocodile teeth")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>
    /// In "Ambient = Ambient" the left name is the member of StageLook and the right one the colour
    /// from CrocodileTuning, brought in by the static using.
    /// </summary>
    static readonly StageLook Stage = new(BackdropBottom, BackdropTop)
    {
        Ambient = Ambient,
        Light = new KeyLight(KeyColour, KeyAngles),
    };

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Stage, CameraPosition, CameraTarget, FieldOfView);
        var root = new GameObject(ctx.Engine, "Crocodile");
        var skin = Material("Crocodile Skin", MaterialPresets.Plastic(Skin), 0.35f);
        LowerJaw(root.transform, skin);
        var upper = UpperJaw(root.transform, skin);
        var teeth = TeethRow(root.transform);
        Controller(root, camera, upper, teeth);
    }

    static Material Material(string name, Material m, float gloss)
    {
        m.name = name;
        m.glossiness = gloss;
        return m;
    }

    /// <summary>
    /// Hands over what the controller needs before its Start runs, since Start reads the hinge's
    /// angles as the open pose and deals the first round. The length of the teeth array also sets
    /// the round: with nine teeth, eight presses are allowed.
    /// </summary>
    static void Controller(GameObject root, Camera camera, Transform upper, Tooth[] teeth)
    {
        var c = root.AddComponent<CrocodileController>();
        c.mainCamera = camera;
        c.rangeCheck = RangeCheck;
        // The ray takes a bit mask, not a layer number, so layer 9 becomes the single bit 1 << 9.
        // The teeth must stay on ToothLayer or taps miss them.
        c.layerCheck = 1 << ToothLayer;
        c.tooths = teeth;
        c._crocodileTrans = upper;
        c.biteAngle = BiteAngles;
        c.audioSource = root.AddComponent<AudioSource>();
        c.audioTooth = ToyClips.Get(MechanicalSounds.SwitchClack);
        c.audioBite = ToyClips.Get(SquishSounds.Bite);
    }

    /// <summary>The lower jaw with the pink gum on top and the pale belly underneath.</summary>
    static void LowerJaw(Transform root, Material skin)
    {
        // Half the height is subtracted so that the jaw's top lies at y = 0, the level the teeth
        // are placed from. In z it runs from JawFront, -3.0, back to 3.4.
        var jaw = ToyParts.Mesh(root, "Lower Jaw", MeshBuilder.RoundedBox(JawSize, JawCorner, 3), skin,
            new Vector3(0f, -JawSize.Y / 2f, JawFront + JawSize.Z / 2f));
        var belly = Material("Crocodile Belly", MaterialPresets.Plastic(Belly), 0.2f);
        ToyParts.Mesh(jaw.transform, "Chin", MeshBuilder.RoundedBox(JawSize.X * 0.8f, 0.3f, JawSize.Z * 0.85f, 0.14f, 2), belly,
            new Vector3(0f, -JawSize.Y / 2f, 0f));
        var gum = Material("Gum", MaterialPresets.Silicone(Gum), 0.3f);
        // The gum's centre is at y = 0.02, so this 0.12 thick slab reaches from -0.04, inside the
        // jaw, up to 0.08.
        ToyParts.Mesh(root, "Gum", MeshBuilder.RoundedBox(GumSize, 0.05f, 1), gum,
            new Vector3(0f, GumSize.Y / 2f - 0.04f, GumFront + GumSize.Z / 2f));
    }

    /// <summary>The upper jaw on its hinge, open: the head's top with eyes and nostrils, and the back of the head.</summary>
    static Transform UpperJaw(Transform root, Material skin)
    {
        var hinge = new GameObject(root.gameObject.engine, "Upper Jaw");
        hinge.transform.SetParent(root, false);
        hinge.transform.position = HingePosition;
        // The snout is offset from the hinge so that turning the hinge swings it like a lid. In
        // hinge space it runs from z = -5.85 to 0.45: the JawCorner added to the offset leaves its
        // rounded back edge behind the pivot.
        var top = ToyParts.Mesh(hinge.transform, "Snout", MeshBuilder.RoundedBox(UpperSize, JawCorner, 3), skin,
            new Vector3(0f, UpperSize.Y / 2f, -UpperSize.Z / 2f + JawCorner));
        var gum = Material("Palate", MaterialPresets.Silicone(Gum), 0.3f);
        ToyParts.Mesh(top.transform, "Palate", MeshBuilder.RoundedBox(GumSize.X, 0.1f, GumSize.Z, 0.04f, 1), gum,
            new Vector3(0f, -UpperSize.Y / 2f, -0.2f));
        var pupil = Material("Pupil", MaterialPresets.Plastic(Pupil), 0.9f);
        var nostril = MeshBuilder.Sphere(NostrilRadius, 10, 6);
        for (int side = -1; side <= 1; side += 2)
            ToyParts.Mesh(hinge.transform, side < 0 ? "Nostril Left" : "Nostril Right", nostril, pupil,
                new Vector3(side * 0.5f, UpperSize.Y - 0.02f, -UpperSize.Z + JawCorner + 0.6f));
        // The controller's Start saves these angles as the pose every new round returns to. A
        // positive turn about x lifts the snout, because it extends along -z from the hinge.
        hinge.transform.eulerAngles = OpenAngles;
        // The back of the head stays put while the jaw turns.
        var head = ToyParts.Mesh(root, "Head", MeshBuilder.RoundedBox(JawSize.X + 0.2f, HeadHeight, HeadBackLength, 0.7f, 3), skin,
            new Vector3(0f, 0.0f, HingePosition.Z + HeadBackLength / 2f - 0.3f));
        Eyes(head.transform, pupil);
        return hinge.transform;
    }

    /// <summary>Two round eyes on top of the head, looking at the player.</summary>
    static void Eyes(Transform head, Material pupil)
    {
        var eyeWhite = Material("Eye White", MaterialPresets.Plastic(EyeWhite), 0.7f);
        var eye = MeshBuilder.Sphere(EyeRadius, 16, 10);
        var dot = MeshBuilder.Sphere(PupilRadius, 12, 8);
        for (int side = -1; side <= 1; side += 2)
        {
            var e = ToyParts.Mesh(head, side < 0 ? "Eye Left" : "Eye Right", eye, eyeWhite,
                new Vector3(side * EyeSpread, HeadHeight / 2f + EyeRadius * 0.35f, -0.2f));
            // The pupil's centre lies about 0.43 from the eye's centre; with its radius of 0.26 it
            // reaches 0.69, past the eye's 0.55, so it shows on the side facing the camera.
            ToyParts.Mesh(e.transform, "Pupil", dot, pupil, new Vector3(0f, EyeRadius * 0.25f, -EyeRadius * 0.75f));
        }
    }

    /// <summary>Nine cone teeth round the front of the lower jaw, each pointing its forward axis out of the gum.</summary>
    static Tooth[] TeethRow(Transform root)
    {
        var white = Material("Tooth White", MaterialPresets.Plastic(ToothWhite), 0.6f);
        var cone = MeshBuilder.Cone(ToothRadius, ToothHeight, 14);
        // The tooth object's forward (+z) points up out of the gum; its cone (built along +y) is turned onto that axis.
        var outOfGum = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // This turn cancels outOfGum, so the cone stands upright while the tooth's forward axis
        // still points up. Tooth relies on that axis: pressing moves it one unit against forward,
        // which is down into the jaw.
        var coneOnForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var teeth = new Tooth[Teeth];
        for (int i = 0; i < Teeth; i++)
        {
            // Dividing by Teeth - 1 puts a tooth on both ends of the arc, in steps of 140 / 8 =
            // 17.5 degrees: i = 0 gives 200, i = 4 gives 270 (the foremost tooth, at z = -2.0) and
            // i = 8 gives 340. It takes at least two teeth, as a single one would divide zero by
            // zero.
            float a = (ToothArcFrom + (ToothArcTo - ToothArcFrom) * i / (Teeth - 1f)) * Mathf.Deg2Rad;
            var go = new GameObject(root.gameObject.engine, $"Tooth {i + 1}") { layer = ToothLayer };
            go.transform.SetParent(root, false);
            go.transform.localPosition = new Vector3(ToothArcX * MathF.Cos(a), -ToothSink, ToothArcCentreZ + ToothArcZ * MathF.Sin(a));
            go.transform.localRotation = outOfGum;
            ToyParts.Mesh(go.transform, "Cone", cone, white, Vector3.Zero, coneOnForward);
            // The collider sits on the same object as Tooth because the controller looks for Tooth
            // on the transform the ray hits. It is moved half a height along forward to cover the
            // cone from base to tip. Its width of 0.36 is less than the cone's 0.6 base, which
            // keeps neighbouring boxes apart where the cones themselves overlap.
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0f, ToothHeight / 2f);
            box.size = new Vector3(1.2f * ToothRadius, 1.2f * ToothRadius, ToothHeight);
            teeth[i] = go.AddComponent<Tooth>();
        }
        return teeth;
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Crocodile Icon" };
        var tile = new Color(1f, 0.97f, 0.90f);
        t.Fill(Skin.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        // Open jaws seen from the side: lower jaw, pink mouth, upper jaw, teeth and an eye.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half, size * 0.36f), new Vector2(size * 0.34f, size * 0.08f), size * 0.06f), Skin);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half, size * 0.46f), new Vector2(size * 0.30f, size * 0.05f), size * 0.04f), Gum);
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at 0.30, 0.43, 0.56 and 0.69 of the width. Like the other shapes they
            // are fractions of size, so the drawing scales with the icon.
            var c = new Vector2(size * (0.30f + 0.13f * i), size * 0.50f);
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - c, size * 0.045f), ToothWhite);
        }
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half, size * 0.64f), new Vector2(size * 0.34f, size * 0.08f), size * 0.06f), Skin);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(size * 0.68f, size * 0.74f), size * 0.07f), EyeWhite);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(size * 0.68f, size * 0.75f), size * 0.035f), Pupil);
        t.Apply();
        return t;
    }
}
