/*
 * Builds the fidget cube's whole object tree in one pass: camera, skins, the cube with its
 * controller, the gadgets face by face, then the skin buttons. Each face method gets a frame from
 * Face, puts gadget objects on it, hangs meshes on them and adds the component that answers
 * presses, with its fields filled from FidgetCubeTuning. The controller comes before the faces
 * because it carries the cube they are parented to, and the skin buttons come last because their
 * listeners call it. Components such as ButtonJoystick and Button_2 take the pose set here as
 * their rest or first state, so a start pose and its matching fields must change together.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.FidgetCube.FidgetCubeTuning;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// The fidget cube: a matte rounded cube before a fixed camera, a glossy gadget or two on each face
/// (click buttons and a knob, a joystick and a vibration pad, a dial and a gear, a slider and a click
/// pen, two rockers, a ping-pong ball), and a row of skin buttons.
/// </summary>
public sealed class FidgetCubeScene : ToyScene
{
    public const string SceneName = "fidget_cube";

    public override ToyInfo Info { get; } = new(number: 43, buildIndex: 63, sceneName: SceneName, title: "Fidget cube")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>Cylinders stand on y: this lays them along the face's normal.</summary>
    static readonly Quaternion AlongNormal = Quat.Euler(90f, 0f, 0f);

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Look, CameraPosition, CameraTarget, FieldOfView);
        // The first skin dresses the cube from the start, so the array must not be empty; the same
        // array later yields one button per skin.
        var skins = Skins();
        var controller = Controller(ctx.Engine, camera, skins[0]);
        // Controller has just assigned fixgetTrans, so it cannot be null here.
        var cube = controller.fixgetTrans!;
        // One Parts per build lets the faces reuse its meshes instead of building them for each
        // gadget.
        var parts = new Parts();
        LeftFace(cube, parts);
        FrontFace(cube, parts);
        TopFace(cube, parts);
        RightFace(cube, parts);
        BottomFace(cube, parts);
        BackFace(cube, parts);
        SkinButtons(ctx.Engine, controller, skins);
    }

    /// <summary>The controller, the cube's body and its collider (not a gadget: a press on it turns the cube).</summary>
    static FixgetCubeController Controller(GameEngine engine, Camera camera, Texture2D skin)
    {
        // This one material object goes both to the cube's mesh and to the controller's
        // _mainMaterials; with two separate ones, a change made through the controller would not
        // show on the cube.
        var material = MaterialPresets.Silicone(Color.white);
        material.name = "Soft Touch";
        material.mainTexture = skin;
        material.glossiness = 0.12f;
        material.specular = 0.08f;
        material.rimColor = new Color(1f, 1f, 1f, 0.12f);
        var cube = ToyParts.Mesh(engine, "Fidget Cube", MeshBuilder.RoundedBox(new Vector3(2f * CubeHalf), Corner, 4), material, Vector3.Zero);
        // The body shares the gadgets' layer but does not get ItemTag, so the tag is what tells a
        // gadget from the body.
        cube.layer = GadgetLayer;
        // The collider is a plain box of 2.6 a side, while the mesh has rounded corners, so near
        // the corners the collider reaches a little past what is seen.
        cube.AddComponent<BoxCollider>().size = new Vector3(2f * CubeHalf);
        cube.transform.localEulerAngles = StartAngles;

        var controller = new GameObject(engine, "Fixget Cube Controller").AddComponent<FixgetCubeController>();
        controller.speedRotate = SpeedRotate;
        controller.rangeCheck = RangeCheck;
        // A bit mask, not a layer number: layer 8 gives 1 << 8 = 256.
        controller.layerCheck = 1 << GadgetLayer;
        controller.mainCamera = camera;
        controller.fixgetTrans = cube.transform;
        controller._mainMaterials = material;
        controller.audioSource = ToyParts.Speaker(engine);
        return controller;
    }

    /// <summary>Meshes and materials the faces share.</summary>
    sealed class Parts
    {
        public readonly Mesh Click = MeshBuilder.RoundedBox(ClickSize, ClickRound);
        /// <summary>
        /// The length runs along z, the face's normal: 0.2 * 0.9 = 0.18, a little short of the
        /// knob's height so the ridges stop before its rims.
        /// </summary>
        public readonly Mesh Ridge = MeshBuilder.RoundedBox(new Vector3(0.05f, 0.05f, KnobHeight * 0.9f), 0.02f, 2);
        public readonly Mesh Dot = MeshBuilder.Sphere(0.05f, 12, 8);

        /// <summary>Glossy candy plastic: the gadgets' shine against the cube's matte body.</summary>
        public Material Plastic(Color c)
        {
            // Each call asks for a material again, so a caller with many like pieces, such as the
            // knob's ridges, keeps the result and passes it round.
            var m = MaterialPresets.Plastic(c);
            m.glossiness = 0.9f;
            m.specular = 0.75f;
            return m;
        }
    }

    /// <summary>A face's frame: x right and y up across it, its outward normal along local -z.</summary>
    static Transform Face(Transform cube, string name, Vector3 outward)
    {
        // The frame's origin stays at the cube's centre, not on the surface, which is why On adds
        // CubeHalf to reach the face.
        var face = new GameObject(cube.gameObject.engine, name + " Face").transform;
        face.SetParent(cube, false);
        // The up hint must not be parallel to the look direction. For the top and bottom faces y
        // would be, so they take z; the other four take y.
        var up = MathF.Abs(outward.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        // Looking along -outward turns local +z into the cube and leaves -z pointing out. For the
        // front face, outward (0, 0, -1), this is no rotation at all.
        face.localRotation = Quat.LookRotation(-outward, up);
        return face;
    }

    /// <summary>A point on a face, <paramref name="proud"/> in front of it.</summary>
    static Vector3 On(Vector2 spot, float proud = 0f) => new(spot.X, spot.Y, -CubeHalf - proud);

    /// <summary>A gadget object: tagged, on the gadgets' layer, with a box collider.</summary>
    static GameObject Gadget(Transform parent, string name, Vector3 localPosition, Vector3 colliderSize, Vector3 colliderCentre = default)
    {
        // Both marks matter: the layer puts the collider within the controller's layerCheck, and
        // the tag sets it apart from the cube's body.
        var go = new GameObject(parent.gameObject.engine, name) { tag = FixgetCubeController.ItemTag, layer = GadgetLayer };
        go.transform.SetParent(parent, false);
        // Set after parenting, so the position is read in the parent's frame and the gadget turns
        // with the cube.
        go.transform.localPosition = localPosition;
        var box = go.AddComponent<BoxCollider>();
        box.size = colliderSize;
        // The default centre is the object's origin. Gadgets whose origin lies at their base, such
        // as the stick, rockers and cup, pass a shift so the box covers the part that stands out.
        box.center = colliderCentre;
        return go;
    }

    /// <summary>
    /// Makes a looping source that stays silent until a component plays it; CubeDial, for one,
    /// starts it when the finger moves and pauses it when the finger stops.
    /// </summary>
    static AudioSource Loop(GameObject on, ClipRecipe recipe)
    {
        var source = on.AddComponent<AudioSource>();
        source.clip = ToyClips.Get(recipe);
        source.loop = true;
        source.playOnAwake = false;
        return source;
    }

    /// <summary>Left face: three click buttons in a column (children of the cube, sliding along its x) and a turning knob.</summary>
    static void LeftFace(Transform cube, Parts parts)
    {
        var face = Face(cube, "Left", -Vector3.UnitX);
        var clicks = ToyClips.Takes(FrameSounds.HardClick, 1);
        for (int i = 0; i < ClickSpots.Length; i++)
        {
            // ClickSpots are in the face's frame but these buttons are children of the cube, so
            // each spot is turned into the cube's axes. The first, (-0.5, 0.72), becomes (0, 0.72,
            // 0.5); its zero x is then replaced by ClickOut.
            var across = Vector3.Transform(new Vector3(ClickSpots[i], 0f), face.localRotation);
            var go = Gadget(cube, $"Click {i + 1}", new Vector3(ClickOut, across.Y, across.Z), ClickSize);
            ToyParts.Mesh(go.transform, "Cap", parts.Click, parts.Plastic(ClickColours[i]));
            var button = go.AddComponent<ButtonClick>();
            button.buttonType = ButtonClick.ButtonType.Change;
            // The button is placed at ClickOut, so it starts at its _destination, not its
            // _default; the slider on the right face starts the other way round. The travel is
            // about 0.065 along the cube's x.
            button._default = ClickIn;
            button._destination = ClickOut;
            button.audioClip = clicks[0];
        }

        // Standing half its height out puts the collider's back exactly on the face: z runs from
        // -1.3 to -1.5.
        var knob = Gadget(face, "Knob", On(KnobSpot, KnobHeight / 2f), new Vector3(2f * KnobRadius, 2f * KnobRadius, KnobHeight));
        var white = parts.Plastic(KnobColour);
        ToyParts.Mesh(knob.transform, "Body", MeshBuilder.Cylinder(KnobRadius, KnobHeight, 32), white, Vector3.Zero, AlongNormal);
        var grip = parts.Plastic(KnobColour * 0.82f);
        for (int k = 0; k < KnobRidges; k++)
        {
            // Twelve ridges stand 30 degrees apart; k = 3 gives 90 degrees, so (0, 0.36, 0).
            // Centred on the rim, each ridge is half sunk in the body.
            float a = 2f * MathF.PI * k / KnobRidges;
            ToyParts.Mesh(knob.transform, "Ridge", parts.Ridge, grip, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * KnobRadius);
        }
        // The body looks the same at any angle, so this off-centre dot is what makes the turn easy
        // to see.
        ToyParts.Mesh(knob.transform, "Mark", parts.Dot, parts.Plastic(ClickColours[0]), new Vector3(0f, KnobRadius * 0.62f, -KnobHeight / 2f));
        var turn = knob.AddComponent<ButtonClick>();
        turn.buttonType = ButtonClick.ButtonType.Rotate;
        turn.audioClip = ToyClips.Get(MechanicalSounds.RatchetTick);
        turn.audioSource = Loop(knob, MechanicalSounds.DialPurr);
    }

    /// <summary>Front face: the joystick on its base above the vibration pad.</summary>
    static void FrontFace(Transform cube, Parts parts)
    {
        var face = Face(cube, "Front", -Vector3.UnitZ);
        var dark = parts.Plastic(StickColour);
        // A dome has a top and a bottom, so AlongNormal will not do: -90 degrees about x sends its
        // y to -z, outwards, where +90 would point it into the cube.
        ToyParts.Mesh(face, "Stick Base", MeshBuilder.Dome(StickBaseRadius, 0.12f, 28, 6), parts.Plastic(SlotColour), On(StickSpot), Quat.Euler(-90f, 0f, 0f));

        // The box spans 0 to 0.67 along the stick's own z, from the base to the top of the ball
        // (0.5 + 0.17).
        var stick = Gadget(face, "Joystick", On(StickSpot), new Vector3(0.45f, 0.45f, StickLength + StickBall), new Vector3(0f, 0f, (StickLength + StickBall) / 2f));
        // LookAt aims local +z at the finger, so the stick's +z must point out of the face,
        // against the face's own frame; its shaft and ball therefore sit at positive z.
        // ButtonJoystick.Start saves this rotation as the rest it springs back to.
        stick.transform.localRotation = Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        ToyParts.Mesh(stick.transform, "Shaft", MeshBuilder.Cylinder(StickRadius, StickLength, 16), dark, new Vector3(0f, 0f, StickLength / 2f), AlongNormal);
        ToyParts.Mesh(stick.transform, "Ball", MeshBuilder.Sphere(StickBall, 24, 14), parts.Plastic(BallColour), new Vector3(0f, 0f, StickLength));
        var joystick = stick.AddComponent<ButtonJoystick>();
        joystick.clip = ToyClips.Get(MechanicalSounds.RatchetTick, 2);

        var pad = Gadget(face, "Vibration Pad", On(PadSpot, PadSize.Z / 2f), PadSize);
        var soft = MaterialPresets.Silicone(PadColour);
        ToyParts.Mesh(pad.transform, "Pad", MeshBuilder.RoundedBox(PadSize, PadSize.Y * 0.45f), soft);
        var ridge = MeshBuilder.RoundedBox(new Vector3(0.06f, PadSize.Y * 0.6f, 0.04f), 0.02f, 2);
        var ridgeMaterial = MaterialPresets.Silicone(PadColour * 0.86f);
        for (int k = 0; k < PadRidges; k++)
        {
            // Subtracting (5 - 1) / 2 = 2 centres the row: the ridges lie 0.182 apart, from -0.364
            // to 0.364.
            float x = (k - (PadRidges - 1) / 2f) * PadSize.X * 0.14f;
            ToyParts.Mesh(pad.transform, "Ridge", ridge, ridgeMaterial, new Vector3(x, 0f, -PadSize.Z / 2f));
        }
        pad.AddComponent<ButtonVibration>();
    }

    /// <summary>Top face: the dial and the gear, each turned on a pivot whose centre point is its child.</summary>
    static void TopFace(Transform cube, Parts parts)
    {
        var face = Face(cube, "Top", Vector3.UnitY);
        var purr = MechanicalSounds.DialPurr;

        var dial = Gadget(face, "Dial", On(DialSpot, DialHeight / 2f), new Vector3(2f * DialRadius, 2f * DialRadius, DialHeight));
        ToyParts.Mesh(dial.transform, "Body", MeshBuilder.Cylinder(DialRadius, DialHeight, 36), parts.Plastic(DialColour), Vector3.Zero, AlongNormal);
        ToyParts.Mesh(dial.transform, "Dimple", MeshBuilder.Sphere(0.09f, 14, 8), parts.Plastic(DialColour * 0.8f), new Vector3(0f, DialRadius * 0.58f, -DialHeight / 2f));
        // ButtonRotate turns the parent of pencilTr, so this point must be a direct child of the
        // dial. Passing the dial itself would turn the whole top face.
        var centre = new GameObject(cube.gameObject.engine, "Dial Centre").transform;
        centre.SetParent(dial.transform, false);
        var rotate = dial.AddComponent<ButtonRotate>();
        rotate.pencilTr = centre;
        rotate.audioSource = Loop(dial, purr);

        var gear = Gadget(face, "Gear", On(GearSpot, GearHeight / 2f), new Vector3(2f * (GearRadius + GearTooth), 2f * (GearRadius + GearTooth), GearHeight));
        ToyParts.Mesh(gear.transform, "Body", GearMesh(), MaterialPresets.Metal(GearColour));
        // The extra 0.04 of height makes the hub stand 0.02 proud of the gear on each side.
        ToyParts.Mesh(gear.transform, "Hub", MeshBuilder.Cylinder(GearRadius * 0.3f, GearHeight + 0.04f, 16), parts.Plastic(SlotColour), Vector3.Zero, AlongNormal);
        var gearCentre = new GameObject(cube.gameObject.engine, "Gear Centre").transform;
        gearCentre.SetParent(gear.transform, false);
        // The gear is given a centre child like the dial's, but no sound loop is attached here.
        gear.AddComponent<FidgetCube_Gear>().gearTr = gearCentre;
    }

    /// <summary>A toothed disc in its xy plane, <see cref="GearTeeth"/> rounded teeth round it.</summary>
    static Mesh GearMesh()
    {
        const int perTooth = 10;
        // A whole number of points per tooth makes the last tooth meet the first without a step;
        // here 12 * 10 = 120 points.
        var outline = new Vector2[GearTeeth * perTooth];
        for (int k = 0; k < outline.Length; k++)
        {
            float a = 2f * MathF.PI * k / outline.Length;
            float u = k % perTooth / (float)perTooth;
            // The radius swings once per tooth, from 0.43 at the tip to 0.29 in the gap. Point 0
            // is a tip at 0 degrees; point 5 has u = 0.5, so it is a gap bottom at 15 degrees.
            float r = GearRadius + GearTooth * MathF.Cos(2f * MathF.PI * u);
            outline[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return SlabMesh.Extrude(outline, GearHeight, 0.02f, 2, "Cube Gear");
    }

    /// <summary>Right face: the slider in its slot above the click pen.</summary>
    static void RightFace(Transform cube, Parts parts)
    {
        var face = Face(cube, "Right", Vector3.UnitX);
        // Halfway between the two stops, (0, 0.5); its z is not used, since the slot gets its own
        // depth so that its back lies on the face.
        var mid = (SliderFrom + SliderTo) / 2f;
        ToyParts.Mesh(face, "Slot", MeshBuilder.RoundedBox(SlotSize, SlotSize.Y * 0.45f, 3), parts.Plastic(SlotColour), new Vector3(mid.X, mid.Y, -CubeHalf - SlotSize.Z / 2f));
        // SliderFrom already holds its depth, so it does not go through On. At either stop the
        // thumb reaches 0.48 + 0.2 = 0.68, inside the slot's half length of 0.725.
        var thumb = Gadget(face, "Slider", SliderFrom, ThumbSize);
        ToyParts.Mesh(thumb.transform, "Thumb", MeshBuilder.RoundedBox(ThumbSize, 0.1f), parts.Plastic(ThumbColour));
        var slider = thumb.AddComponent<ButtonClickVector>();
        slider.buttonType = ButtonClickVector.ButtonType.Change;
        slider._default = SliderFrom;
        slider._destination = SliderTo;
        slider.audioClip = ToyClips.Get(FrameSounds.SoftClick);

        // The ring radius of 0.25 less the tube's 0.05 leaves a hole of radius 0.2, the plunger's
        // own, so the collar fits closely round it.
        ToyParts.Mesh(face, "Pen Collar", MeshBuilder.Torus(PenRadius + 0.05f, 0.05f, 28, 10), parts.Plastic(SlotColour), On(new Vector2(PenIn.X, PenIn.Y)), Quat.Euler(90f, 0f, 0f));
        var plunger = Gadget(face, "Pen", PenOut, new Vector3(2f * PenRadius, 2f * PenRadius, PenLength));
        ToyParts.Mesh(plunger.transform, "Plunger", MeshBuilder.Capsule(PenRadius, PenLength, 20, 5), parts.Plastic(PenColour), Vector3.Zero, AlongNormal);
        var pen = plunger.AddComponent<FidgetPen>();
        // The plunger is placed at PenOut, so posStart must equal that position; a click's travel
        // is 0.12 along the normal.
        pen.posStart = PenOut;
        pen.posEnd = PenIn;
        pen.audioClip = ToyClips.Get(MechanicalSounds.KeyboardKey);
        pen.audioSource = plunger.AddComponent<AudioSource>();
    }

    /// <summary>Bottom face: two rockers, each snapping between its two tilts.</summary>
    static void BottomFace(Transform cube, Parts parts)
    {
        var face = Face(cube, "Bottom", -Vector3.UnitY);
        var mesh = MeshBuilder.RoundedBox(RockerSize, 0.08f);
        // Two takes are needed, as both are indexed below: Button_2 plays the first on closing and
        // the second on opening.
        var clacks = ToyClips.Takes(MechanicalSounds.SwitchClack, 2);
        for (int i = 0; i < RockerSpots.Length; i++)
        {
            // The origin lies on the face, so the rocker tilts about its back; the collider and
            // mesh are moved out by half the thickness, 0.08.
            var go = Gadget(face, $"Rocker {i + 1}", On(RockerSpots[i]), RockerSize, new Vector3(0f, 0f, -RockerSize.Z / 2f));
            ToyParts.Mesh(go.transform, "Rocker", mesh, parts.Plastic(RockerColour), new Vector3(0f, 0f, -RockerSize.Z / 2f));
            ToyParts.Mesh(go.transform, "Mark", parts.Dot, parts.Plastic(ClickColours[2]), new Vector3(0f, RockerSize.Y * 0.3f, -RockerSize.Z - 0.01f));
            // Button_2 starts with isOpen true and does not pose itself, so the open tilt has to
            // be set here. Left in the closed tilt, the first press would change nothing to be
            // seen.
            go.transform.localEulerAngles = RockerOpen;
            var rocker = go.AddComponent<Button_2>();
            rocker.stateOpen = RockerOpen;
            rocker.stateClose = RockerClose;
            rocker.audioClip = clacks[0];
            rocker.audioClip1 = clacks[1];
        }
    }

    /// <summary>Back face: a ping-pong ball sitting in a cup; a press bounces it out once.</summary>
    static void BackFace(Transform cube, Parts parts)
    {
        var face = Face(cube, "Back", Vector3.UnitZ);
        var cup = Gadget(face, "Ping Pong", On(Vector2.Zero), new Vector3(2f * CupRadius, 2f * CupRadius, 2f * BallRadius), new Vector3(0f, 0f, -BallRadius));
        ToyParts.Mesh(cup.transform, "Cup", MeshBuilder.Torus(CupRadius - 0.07f, 0.07f, 32, 10), parts.Plastic(CupColour), Vector3.Zero, Quat.Euler(90f, 0f, 0f));
        // The ball's centre is 0.165 out with a radius of 0.3, so its back is hidden inside the
        // cube and it seems to sit in the cup.
        var rest = new Vector3(0f, 0f, -BallRadius * 0.55f);
        ToyParts.Mesh(cup.transform, "Ball", MeshBuilder.Sphere(BallRadius, 24, 14), parts.Plastic(PingPongColour), rest);

        // Outwards is -z, so subtracting the height lifts the ball from -0.165 to -0.865.
        var up = rest - new Vector3(0f, 0f, BounceHeight);
        // The clips find the ball by its name, so "Ball" here must match the name given to the
        // mesh above. They move that child alone, and the cup with its collider stays put.
        var idle = new AnimationClip("rest").Position("Ball", (0f, rest));
        // Out by 0.225 s and back at 0.45 s; the first and last keys equal the rest, so joining
        // the idle clip shows no jump.
        var bounce = new AnimationClip("bounce").Position("Ball", (0f, rest), (BounceSeconds / 2f, up), (BounceSeconds, rest));
        var states = new AnimatorController("Ping Pong").AddTrigger(ButtonPingPong.Trigger);
        var sIdle = states.AddState("Rest", idle);
        var sBounce = states.AddState("Bounce", bounce);
        // Rest leaves on the trigger that ButtonPingPong.Action sets, and both sides use the same
        // constant; the way back from Bounce asks for no trigger.
        sIdle.AddTransition(sBounce).When(ButtonPingPong.Trigger);
        sBounce.AddTransition(sIdle);
        var animator = cup.AddComponent<Animator>();
        animator.controller = states;

        var pingPong = cup.AddComponent<ButtonPingPong>();
        pingPong.animator = animator;
        pingPong.audioClip = ToyClips.Get(StrikeSounds.KnockWood);
        // With a source of its own, ButtonPingPong takes its PlayOn branch rather than the shared
        // Play.
        pingPong.audioSource = cup.AddComponent<AudioSource>();
    }

    /// <summary>Five skins: slate, dotted pink, striped mint, honey check, speckled lavender.</summary>
    static Texture2D[] Skins()
    {
        int n = SkinPixels;
        var c = SkinColours;
        Texture2D[] skins =
        [
            TextureGen.Noise(n, n, 11, c[0] * 0.94f, c[0] * 1.06f, 24f, 3),
            TextureGen.Dots(n, n, c[1], c[1] * 1.12f, 6, 6, 0.22f, staggered: true),
            TextureGen.Stripes(n, n, c[2], c[2] * 1.1f, 8, 45f),
            TextureGen.Checker(n, n, c[3], c[3] * 0.92f, 4),
            TextureGen.Noise(n, n, 29, c[4] * 0.85f, c[4] * 1.1f, 6f, 4),
        ];
        string[] names = ["Slate", "Pink Dots", "Mint Stripes", "Honey Check", "Lavender"];
        // Names pair with skins by index, so a new skin needs a name in the same place; a shorter
        // list would throw here.
        for (int i = 0; i < skins.Length; i++) skins[i].name = names[i];
        return skins;
    }

    /// <summary>The skin buttons along the bottom.</summary>
    static void SkinButtons(GameEngine engine, FixgetCubeController controller, Texture2D[] skins)
    {
        var panel = ToyPanel.Bottom(engine, PanelHeight);
        var row = ToyPanel.Row(panel, "Skins", PanelHeight / 2f, SkinButton, SkinGap);
        for (int i = 0; i < skins.Length; i++)
        {
            // Declared inside the loop so each listener keeps its own skin. Using skins[i] in the
            // lambda would read i at click time, when it is already past the end.
            var skin = skins[i];
            var button = ToyPanel.IconButton(row, $"Skin {i + 1}", skin, SkinButton, SkinIconScale, SkinCorner);
            button.onClick.AddListener(() => controller.ChangeTexture2D(skin));
        }
    }

    /// <summary>The home-screen icon: a rounded cube face with three click buttons and a joystick.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Fidget Cube Icon" };
        // Clear, but with the body's colour under the zero alpha, so blending at the soft edge
        // does not pull in another hue.
        t.Fill(SkinColours[0].WithAlpha(0f));
        float s = size;
        var mid = new Vector2(s / 2f);
        // Shapes are painted back to front: body, buttons, joystick base, then its ball, each over
        // the ones before.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - mid, new Vector2(s * 0.42f), s * 0.12f), SkinColours[0]);
        for (int i = 0; i < 3; i++)
        {
            // The three centres fall at 0.7, 0.5 and 0.3 of the height, evenly spaced about the
            // middle.
            var at = new Vector2(s * 0.3f, s * (0.7f - 0.2f * i));
            TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - at, new Vector2(s * 0.07f), s * 0.03f), ClickColours[i]);
        }
        var stick = new Vector2(s * 0.64f, s * 0.5f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - stick, s * 0.16f), SlotColour);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - stick - new Vector2(s * 0.03f, s * 0.03f), s * 0.08f), BallColour);
        t.Apply();
        return t;
    }
}
