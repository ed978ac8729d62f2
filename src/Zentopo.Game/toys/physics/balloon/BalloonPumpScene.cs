/*
 * Builds the pump toy: Build sets up the view, puts the controller on a root object and hands it
 * the positions, sounds, looks and parts it works with. Bar draws the pump's pictures and Piece
 * turns each into a sprite. During play the controller moves the handle and scales the balloon,
 * while barrel, foot, collar, hose and nozzle stay put. The looks must be made before the balloon,
 * which takes the first one.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Balloon.BalloonTuning;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>A blue hand pump with a T handle, its hose running to a small balloon on a nozzle.</summary>
public sealed class BalloonPumpScene : ToyScene
{
    public const string SceneName = "balloon_pump";

    public override ToyInfo Info { get; } = new(number: 100, buildIndex: 115, sceneName: SceneName, title: "Balloon pump", nameChange: "Balloon Pump")
    {
        Icon = DrawIcon,
        Tint = PumpTint,
    };

    public override void Build(SceneBuildContext ctx)
    {
        ToyStage.Orthographic(ctx.Engine, new StageLook(PumpBottom, PumpTop), CameraPosition, WallViewSize, 0.1f, 30f);
        var root = new GameObject(ctx.Engine, "Balloon Pump");
        var controller = root.AddComponent<PumpBallonController>();
        controller._rangeCheck = RangeCheck;
        controller.posStart = PosStart;
        controller.posEnd = PosEnd;
        controller.audioSource = root.AddComponent<AudioSource>();
        controller.audioClipPump = ToyClips.Get(WaterSounds.Whoosh);
        controller.audioClipBroken = ToyClips.Get(BreakSounds.BalloonPop);
        // With the pivot at the knot, scaling leaves the knot on the nozzle and the balloon grows
        // upwards.
        controller.sprites = [.. BalloonParts.Looks(withString: false, PumpPixelsPerUnit, pivotAtKnot: true)];
        controller._handPump = Pump(root.transform);
        (controller._ballonTrans, controller._spriteRenderer) = Balloon(root.transform, controller.sprites[0]);
        controller._parEffect = BalloonParts.Burst(ctx.Engine, "Pump Burst");
        // The controller replays this one effect, so it is placed once: 2.8 units above the knot,
        // near the body's middle at bursting size (72 / 14 * 0.51, about 2.6).
        controller._parEffect.transform.position = BurstAt;
    }

    static SpriteRenderer Piece(Transform parent, string name, Texture2D picture, float pixelsPerUnit, Vector3 at, int order)
    {
        var go = new GameObject(parent.gameObject.engine, name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(picture, pixelsPerUnit);
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A rounded bar picture with a light stripe down its left side, like glossy plastic.</summary>
    static Texture2D Bar(string name, Vector2 size, float ppu, Color body, Color shine, float corner)
    {
        int w = (int)(size.X * ppu), h = (int)(size.Y * ppu);
        var t = new Texture2D(w, h) { name = name };
        t.Fill(body.WithAlpha(0f));
        var half = new Vector2(w, h) / 2f;
        // Multiplying by 0.8 darkens the colour but lowers alpha too, so 0.2 is added back. The
        // next box is inset 4 pixels against 1 here, which leaves a 3-pixel dark rim.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(1f), corner * ppu), body * 0.8f + new Color(0f, 0f, 0f, 0.2f));
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(4f), corner * ppu * 0.8f), body);
        var stripe = new Vector2(w * 0.3f, half.Y);
        // The stripe stops short of the rounded corners: on the barrel it reaches 104 - 12 - 4 =
        // 88 pixels either way.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - stripe, new Vector2(w * 0.07f, half.Y - corner * ppu - 4f), w * 0.05f), shine.WithAlpha(0.8f), 3f);
        t.Apply();
        return t;
    }

    /// <summary>The pump: barrel and foot that stay, the hose to the nozzle, and the handle (rod and grip) that moves.</summary>
    static Transform Pump(Transform root)
    {
        const float ppu = 40f;
        Piece(root, "Pump Barrel", Bar("Pump Barrel", BarrelSize, ppu, PumpBody, PumpShine, 0.3f), ppu, BarrelAt, 2);
        // The foot's middle lands at y = -3.5 - 2.8 = -6.3, overlapping the barrel by 0.1 so no
        // gap shows.
        var footAt = BarrelAt - new Vector3(0f, BarrelSize.Y / 2f + FootSize.Y / 2f - 0.1f, 0f);
        Piece(root, "Pump Foot", Bar("Pump Foot", FootSize, ppu, PumpDark, PumpDark * 1.6f, 0.25f), ppu, footAt, 3);
        var collarAt = BarrelAt + new Vector3(0f, BarrelSize.Y / 2f, 0f);
        Piece(root, "Pump Collar", Bar("Pump Collar", new Vector2(BarrelSize.X + 0.3f, 0.4f), ppu, PumpDark, PumpDark * 1.6f, 0.15f), ppu, collarAt, 3);
        // The hose ends at y = -4.95, just inside the nozzle, whose lower edge is at -5.05, so the
        // two look joined.
        Hose(root, footAt + new Vector3(FootSize.X / 2f - 0.3f, 0f, 0f), BalloonAt - new Vector3(0f, 0.55f, 0f));
        Piece(root, "Nozzle", Bar("Nozzle", new Vector2(0.36f, 0.7f), ppu, PumpDark, PumpDark * 1.6f, 0.12f), ppu, BalloonAt - new Vector3(0f, 0.3f, 0f), 1);

        var handle = new GameObject(root.gameObject.engine, "Pump Handle");
        handle.transform.SetParent(root, false);
        // Move the handle before adding its pieces: Piece sets world positions, so moving it
        // afterwards would carry rod and grip away from their places.
        handle.transform.position = PosStart;
        // Order 1 hides the rod behind the barrel (2). Its lower end goes from y = -3.8 with the
        // handle up, still inside the barrel, to -6.2 with it down, where the foot covers it.
        Piece(handle.transform, "Rod", Bar("Rod", new Vector2(RodWidth, RodLength), ppu, RodMetal, Color.white, 0.08f), ppu, PosStart - new Vector3(0f, RodLength / 2f, 0f), 1);
        Piece(handle.transform, "Grip", Bar("Grip", GripSize, ppu, PumpDark, PumpDark * 1.8f, 0.26f), ppu, PosStart, 4);
        return handle.transform;
    }

    static void Hose(Transform root, Vector3 from, Vector3 to)
    {
        var go = new GameObject(root.gameObject.engine, "Hose");
        go.transform.SetParent(root, false);
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = HoseWidth;
        line.startColor = line.endColor = PumpDark;
        line.numCapVertices = 4;
        const int points = 16;
        line.positionCount = points;
        // A sagging curve along the floor, rising into the nozzle.
        var c1 = new Vector3(from.X + 1.4f, from.Y - 0.2f, 0f);
        // Straight below the end point, so the cubic curve enters the nozzle vertically.
        var c2 = new Vector3(to.X, to.Y - 2.2f, 0f);
        for (int i = 0; i < points; i++)
        {
            // Dividing by the float 15 runs s from exactly 0 to 1, so the line starts at from and
            // ends at to.
            float s = i / (points - 1f), u = 1f - s;
            line.SetPosition(i, u * u * u * from + 3f * u * u * s * c1 + 3f * u * s * s * c2 + s * s * s * to);
        }
    }

    static (Transform, SpriteRenderer) Balloon(Transform root, Sprite first)
    {
        var go = new GameObject(root.gameObject.engine, "Balloon");
        go.transform.SetParent(root, false);
        go.transform.position = BalloonAt;
        // Matches the controller's NewScale, so the first balloon pumps like later ones: each
        // stroke adds 0.15 - 0.03, giving 0.27, 0.39, then 0.51, which is past 0.5 and bursts.
        go.transform.localScale = new Vector3(StartScale);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = first;
        sr.sortingOrder = 2;
        return (go.transform, sr);
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Balloon Pump Icon" };
        var tile = new Color(0.93f, 0.97f, 1f);
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(size * 0.32f, size * 0.4f), new Vector2(size * 0.07f, size * 0.18f), size * 0.03f), PumpBody);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(size * 0.32f, size * 0.66f), new Vector2(size * 0.13f, size * 0.03f), size * 0.02f), PumpDark);
        var c = new Vector2(size * 0.64f, size * 0.52f);
        // Dividing x by 0.85 narrows the circle to an upright oval.
        TextureGen.DrawSdf(t, p => Sdf.Circle(new Vector2((p.X - c.X) / 0.85f, p.Y - c.Y), size * 0.17f), Latex[0]);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - c - new Vector2(-size * 0.05f, size * 0.06f), size * 0.04f), Color.white.WithAlpha(0.8f));
        t.Apply();
        return t;
    }
}
