/*
 * Builds the switch wall once, from code: camera, wall, tap controller, five rocker switches with
 * lamps, and three flat switches. At run time the controller casts a ray on each tap, limited to
 * the switch layer, and sends "Do_Action" to the object it hits, so a switch's collider and its
 * switch component must sit on the same object in that layer. The wall's front face lies at z = 0
 * and everything mounted on it has negative z, towards the camera. Rockers share one set of meshes
 * and materials; their poses, lamps and clips are set per switch.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Switches.SwitchBoardTuning;

namespace Zentopo.Game.Toys.Switches;

/// <summary>
/// The switch wall: five rocker switches on plates, each with a lamp above it, and three flat
/// switches, on a warm wall in front of a fixed camera.
/// </summary>
public sealed class SwitchBoardScene : ToyScene
{
    public const string SceneName = "light_switches";

    public override ToyInfo Info { get; } = new(number: 1, buildIndex: 60, sceneName: SceneName, title: "Light switches")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>
    /// The stage comes first because each rocker reads the main camera's field of view and aspect
    /// while it is built.
    /// </summary>
    public override void Build(SceneBuildContext ctx)
    {
        ToyStage.Perspective(ctx.Engine, Look, CameraPosition, CameraTarget, FieldOfView);
        var wall = Wall(ctx.Engine);
        Controller(ctx.Engine);
        var parts = new RockerParts();
        for (int i = 0; i < RockerCentres.Length; i++) Rocker(wall, parts, i);
        FlatSwitches(wall);
    }

    /// <summary>The wall, and the controller that turns taps into switch actions.</summary>
    static Transform Wall(GameEngine engine)
    {
        // Half the wall's depth is added to z so that its front face, not its centre, lies at z =
        // 0; plates, lamps and pictures are placed against that plane.
        var wall = ToyParts.Mesh(engine, "Wall", MeshBuilder.Box(WallSize), MaterialPresets.Silicone(WallColour), new Vector3(0f, 0f, WallSize.Z / 2f));
        return wall.transform;
    }

    static void Controller(GameEngine engine)
    {
        var go = new GameObject(engine, "GamePlay");
        var controller = go.AddComponent<GamePlay_1>();
        controller.m_Distance_Check = DistanceCheck;
        // The ray check takes a bit mask while objects carry a layer index, hence the shift: layer
        // 8, for example, would give 256.
        controller.m_layerCheck = 1 << SwitchLayer;
        controller.audioSource = ToyParts.Speaker(engine);
    }

    /// <summary>The meshes and materials all rockers share.</summary>
    sealed class RockerParts
    {
        public readonly Mesh Plate = MeshBuilder.RoundedBox(PlateSize, PlateCorner);
        public readonly Mesh Recess = MeshBuilder.RoundedBox(RecessSize, RockerCorner);
        public readonly Mesh Rocker = MeshBuilder.RoundedBox(RockerSize, RockerCorner);
        public readonly Mesh Mark = MeshBuilder.Box(new Vector3(MarkSize, 0.01f));
        public readonly Mesh Bulb = MeshBuilder.Sphere(BulbRadius, 28, 16);
        public readonly Mesh Socket = MeshBuilder.Cylinder(SocketRadius, SocketHeight, 20);
        public readonly Mesh Quad = MeshBuilder.Plane(1f, 1f, 1, 1, PlaneFacing.Back);
        public readonly Material PlateMaterial = MaterialPresets.Plastic(PlateColour);
        public readonly Material RecessMaterial = MaterialPresets.Silicone(RecessColour);
        public readonly Material RockerMaterial = MaterialPresets.Plastic(RockerColour);
        public readonly Material MarkMaterial = MaterialPresets.Plastic(MarkColour);
        public readonly Material BulbOff = MaterialPresets.Glass(BulbOffColour, 0.85f);
        public readonly Material BulbOn = MaterialPresets.Unlit(BulbOnColour);
        public readonly Material SocketMaterial = MaterialPresets.Metal(SocketColour);
        public readonly Material Halo;
        public readonly Material WallGlow;

        public RockerParts()
        {
            // Both glows use this one soft texture, which is why they are made in the constructor
            // and not in field initialisers.
            var soft = TextureGen.SoftCircle(128);
            Halo = new Material(ShaderNames.Additive) { name = "Lamp Halo", color = HaloColour, mainTexture = soft };
            WallGlow = new Material(ShaderNames.Additive) { name = "Lamp Wall Glow", color = WallGlowColour, mainTexture = soft };
        }
    }

    /// <summary>Rocker switch <paramref name="i"/>: plate, rocking part, lamp; the lamp starts as the switch does.</summary>
    static void Rocker(Transform wall, RockerParts parts, int i)
    {
        var engine = wall.gameObject.engine;
        var centre = RockerCentres[i];
        bool on = RockerStartsOn[i];
        float front = -PlateSize.Z;
        // The plate's centre is half its depth in front of the wall, so its back touches z = 0 and
        // its face is at z = front. In the plate's own space that face is at front / 2, where the
        // recess and the pivot go.
        var plate = ToyParts.Mesh(engine, $"Plate {i + 1}", parts.Plate, parts.PlateMaterial, new Vector3(centre, front / 2f));
        ToyParts.Mesh(plate.transform, "Recess", parts.Recess, parts.RecessMaterial, new Vector3(0f, 0f, front / 2f));

        var stateOn = new ButtonState(new Vector3(0f, 0f, front / 2f), new Vector3(RockerTilt, 0f, 0f));
        // Both poses share one position and differ only in the sign of the tilt about x.
        var stateOff = new ButtonState(stateOn.pos, new Vector3(-RockerTilt, 0f, 0f));
        var pivot = new GameObject(engine, "Rocker Pivot").transform;
        pivot.SetParent(plate.transform, false);
        // The rocker hangs RockerOut in front of the pivot, so tilting the pivot swings it about a
        // point behind it. Of the plate's parts only this one is put in the switch layer.
        var rocker = ToyParts.Mesh(pivot, $"Switch {i + 1}", parts.Rocker, parts.RockerMaterial, new Vector3(0f, 0f, -RockerOut), layer: SwitchLayer);
        var box = rocker.AddComponent<BoxCollider>();
        box.size = RockerSize;
        // The mark is 0.01 deep and centred 0.004 outside the rocker's face, so it stands 0.009
        // proud and 0.001 sunk, which avoids two surfaces at the same depth.
        ToyParts.Mesh(rocker.transform, "On Mark", parts.Mark, parts.MarkMaterial, new Vector3(0f, RockerSize.Y * 0.3f, -RockerSize.Z / 2f - 0.004f));
        var pose = on ? stateOn : stateOff;
        pivot.localPosition = pose.pos;
        pivot.localEulerAngles = pose.rot;

        var light = Lamp(engine, parts, new Vector3(centre.X, centre.Y + LampAbove, 0f), i);
        light.SetActive(on);
        var camera = engine.MainCamera!;
        // Height of the view at the wall plane, 2 · distance · tan(fov / 2): a distance of 10 and
        // 60 degrees would give about 11.55.
        float viewHeight = 2f * MathF.Abs(CameraPosition.Z) * MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);

        var sw = rocker.AddComponent<SwitchButton3D>();
        sw.stateOn = stateOn;
        sw.stateOff = stateOff;
        sw.isOn = on;
        sw.trans = pivot;
        sw.pointLight = light;
        // Found by name among the children Lamp creates; renaming "Wall Glow" there would leave
        // this null without an error.
        sw.wallGlow = light.transform.Find("Wall Glow")?.gameObject;
        // A disc WallGlowSize across, against the whole view (its width from the screen's shape).
        float viewArea = viewHeight * viewHeight * camera.aspect;
        // Share of the view the glow covers, fixed at build time. With a view 11.55 high, aspect
        // 0.5 and a glow 2 across, it is 3.14 / 66.7, about 0.047.
        sw.wallGlowArea = MathF.PI * WallGlowSize * WallGlowSize / 4f / viewArea;
        // Takes are numbered from 1 and repeat: with three takes, five rockers would get 1, 2, 3,
        // 1, 2.
        sw.audioChangeClip = ToyClips.Get(MechanicalSounds.SwitchClack, 1 + i % ClackTakes);
    }

    /// <summary>A bulb on its socket; returns the lit part (glowing bulb, halo, glow on the wall), to be shown while on.</summary>
    static GameObject Lamp(GameEngine engine, RockerParts parts, Vector3 at, int i)
    {
        var lamp = new GameObject(engine, $"Lamp {i + 1}").transform;
        lamp.position = at;
        ToyParts.Mesh(lamp, "Socket", parts.Socket, parts.SocketMaterial, new Vector3(0f, -BulbRadius * 0.9f, -SocketRadius), Quat.Euler(0f, 0f, 0f));
        ToyParts.Mesh(lamp, "Bulb", parts.Bulb, parts.BulbOff, new Vector3(0f, 0f, -BulbRadius - 0.02f));

        var lit = new GameObject(engine, "Light").transform;
        lit.SetParent(lamp, false);
        // The unlit bulb stays visible underneath, so the glowing one is 3% larger and slightly
        // nearer the camera to cover it.
        ToyParts.Mesh(lit, "Glowing Bulb", parts.Bulb, parts.BulbOn, new Vector3(0f, 0f, -BulbRadius - 0.025f)).transform.localScale = new Vector3(1.03f);
        var halo = ToyParts.Mesh(lit, "Halo", parts.Quad, parts.Halo, new Vector3(0f, 0f, -2f * BulbRadius - 0.06f));
        halo.transform.localScale = new Vector3(HaloSize, 1f, HaloSize);
        // Lifted 0.004 off the wall so that the two surfaces do not fight for depth.
        var glow = ToyParts.Mesh(lit, "Wall Glow", parts.Quad, parts.WallGlow, new Vector3(0f, -0.1f, -0.004f));
        glow.transform.localScale = new Vector3(WallGlowSize, 1f, WallGlowSize);
        return lit.gameObject;
    }

    /// <summary>The three flat switches, each showing its off picture.</summary>
    static void FlatSwitches(Transform wall)
    {
        var engine = wall.gameObject.engine;
        var click = ToyClips.Get(FrameSounds.HardClick);
        for (int i = 0; i < FlatCentres.Length; i++)
        {
            var go = new GameObject(engine, $"Flat Switch {i + 1}") { layer = SwitchLayer };
            go.transform.position = new Vector3(FlatCentres[i], -0.01f);
            var renderer = go.AddComponent<SpriteRenderer>();
            // Pixels divided by world width gives pixels per unit, so the picture is FlatSize.X
            // wide and matches the collider: 256 pixels over 0.8 units would be 320. FlatOnColours
            // needs an entry for each centre.
            var off = Sprite.Create(FlatPicture($"Flat Off {i + 1}", FlatTrack, knobRight: false), FlatPixels / FlatSize.X);
            var on = Sprite.Create(FlatPicture($"Flat On {i + 1}", FlatOnColours[i], knobRight: true), FlatPixels / FlatSize.X);
            renderer.sprite = off;
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(FlatSize, 0.05f);
            var sw = go.AddComponent<SwitchButton>();
            sw._sprite = renderer;
            sw._Sprite_On = on;
            sw._Sprite_Off = off;
            sw.audioClip = click;
        }
    }

    /// <summary>A slide switch seen from the front: a rounded track and a round knob at one end.</summary>
    static Texture2D FlatPicture(string name, Color track, bool knobRight)
    {
        int w = FlatPixels, h = (int)(FlatPixels * FlatSize.Y / FlatSize.X);
        var t = new Texture2D(w, h) { name = name };
        // Transparent, but in the track's colour, so that blending at the soft edge brings in no
        // foreign tint.
        t.Fill(track.WithAlpha(0f));
        var half = new Vector2(w / 2f, h / 2f);
        // The radius equals the inset box's half height, which makes the track's ends full half
        // circles. For h = 100 the rim has radius 48, the track 43 and the knob 36; h must exceed
        // 28 for the knob to have any size.
        float r = h / 2f - 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(2f), r), FlatRim);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(7f), r - 5f), track);
        var knob = new Vector2(knobRight ? w - h / 2f : h / 2f, h / 2f);
        // Adding 3 to y moves the circle's centre 3 pixels down, giving a soft shadow that must be
        // drawn before the knob.
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - knob + new Vector2(0f, 3f), r - 12f), FlatRim.WithAlpha(0.4f), 4f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - knob, r - 12f), FlatKnob);
        t.Apply();
        return t;
    }

    /// <summary>The home-screen icon: a switch plate under a glowing bulb.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Light Switches Icon" };
        t.Fill(IconWall.WithAlpha(0f));
        // All sizes are fractions of the icon's side, and later shapes cover earlier ones, so the
        // plate hides the lower edge of the bulb's halo.
        float s = size;
        var mid = new Vector2(s / 2f);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - mid, new Vector2(s * 0.44f), s * 0.14f), IconWall);
        var bulb = new Vector2(s / 2f, s * 0.8f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - bulb, s * 0.16f), HaloColour.WithAlpha(0.45f), s * 0.06f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - bulb, s * 0.08f), BulbOnColour);
        var plate = new Vector2(s / 2f, s * 0.5f);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - plate, new Vector2(s * 0.15f, s * 0.2f), s * 0.03f), PlateColour);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - plate, new Vector2(s * 0.07f, s * 0.13f), s * 0.02f), RecessColour);
        // Raised by 0.03 of the side so the rocker looks tipped: at size 100 it spans 44 to 62
        // inside a recess of 37 to 63.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - plate - new Vector2(0f, s * 0.03f), new Vector2(s * 0.06f, s * 0.09f), s * 0.02f), RockerColour);
        t.Apply();
        return t;
    }
}
