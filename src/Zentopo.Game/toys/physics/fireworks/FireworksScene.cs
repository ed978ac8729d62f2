/*
 * Builds the fireworks toy in code: a camera, a starry sky, a town silhouette, a sparkler and four
 * kinds of burst, with no assets but the bang sound. Build hands these to a FireWork component,
 * which reads the pointer, moves the sparkler and clones a random burst where the finger lifts.
 * Each burst is an inactive template made by Template, which adds a glow child, and by Sparks,
 * which adds the flying particles. The stars and houses come from hashes of fixed numbers, so the
 * sky looks the same on each visit.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Fireworks.FireworksTuning;

namespace Zentopo.Game.Toys.Fireworks;

/// <summary>A starry night sky over a dark town: a sparkler under the finger, bright bursts where it lifts.</summary>
public sealed class FireworksScene : ToyScene
{
    public const string SceneName = "fireworks";

    /// <summary>
    /// Icon holds the drawing method itself rather than a picture, so the caller chooses the pixel
    /// size.
    /// </summary>
    public override ToyInfo Info { get; } = new(number: 4, buildIndex: 116, sceneName: SceneName, title: "Fireworks")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Orthographic(ctx.Engine, new StageLook(SkyBottom, SkyTop), CameraPosition, ViewSize, 0.1f, 30f);
        Sky(ctx.Engine);
        var root = new GameObject(ctx.Engine, "Fireworks");
        var fireWork = root.AddComponent<FireWork>();
        fireWork._mainCamera = camera;
        // FireWork.Start takes the particle system from this transform's own object, so the field
        // must be set before Start runs.
        fireWork._tran_MiniFirework = Sparkler(ctx.Engine);
        fireWork._tran_Firework = [Peony(ctx.Engine), Ring(ctx.Engine), Willow(ctx.Engine), Crackle(ctx.Engine)];
        // The glow's disc as a share of a 9:16 portrait screen: π · 4.6² / 4 ≈ 16.6 square units
        // over a view 16 high and 9 wide, 144 square units, gives about 0.115. The flash limiter
        // is asked with this number, so it has to follow GlowSize and ViewSize.
        fireWork._glowArea = MathF.PI * GlowSize * GlowSize / 4f / (4f * ViewSize * ViewSize * 9f / 16f);
        fireWork._audio = root.AddComponent<AudioSource>();
        // Otherwise the bang could sound as the scene opens; FireWork plays the clip itself when
        // the finger lifts.
        fireWork._audio.playOnAwake = false;
        fireWork._audio.clip = ToyClips.Get(FireworkSounds.Bang);
    }

    /// <summary>Stars scattered over the sky and a town's dark roofs along the bottom, with a few lit windows.</summary>
    static void Sky(GameEngine engine)
    {
        // Pixels per world unit: 256 / 9.6 ≈ 26.7. The star picture is then about 17.25 units
        // high, so it covers the 16-unit view with a little to spare. The town shares this scale.
        float ppu = StarPictureWidth / SkyWidth;
        var stars = new Texture2D(StarPictureWidth, StarPictureHeight) { name = "Stars" };
        stars.Fill(StarColour.WithAlpha(0f));
        for (int i = 0; i < Stars; i++)
        {
            // Heights start at 0.18 of the picture, about pixel 83, because the town hides most of
            // what lies lower. The second hash argument differs for x, y, size and brightness,
            // which keeps the four values of one star unrelated.
            var at = new Vector2(TextureGen.Hash01(i, 1, 7) * StarPictureWidth, (0.18f + 0.82f * TextureGen.Hash01(i, 2, 7)) * StarPictureHeight);
            // Cubing favours small stars: a hash of 0.5 gives a radius of 0.525 pixels, and only
            // values near 1 come close to 1.4.
            float r = 0.4f + 1.0f * MathF.Pow(TextureGen.Hash01(i, 3, 7), 3f);
            TextureGen.DrawSdf(stars, p => Sdf.Circle(p - at, r), StarColour.WithAlpha(0.25f + 0.5f * TextureGen.Hash01(i, 4, 7)));
        }
        stars.Apply();
        Flat(engine, "Stars", stars, ppu, new Vector3(0f, 0f, 5f), -2);

        var town = new Texture2D(StarPictureWidth, SkylinePictureHeight) { name = "Town" };
        town.Fill(Skyline.WithAlpha(0f));
        // Houses stand side by side without gaps, since x advances by each house's width; the last
        // may reach past the right edge. The counter b only feeds the hashes.
        for (int x = 0, b = 0; x < StarPictureWidth; b++)
        {
            int w = 14 + (int)(TextureGen.Hash01(b, 5, 3) * 22f);
            // The 26 pixels held back keep a roof, at least 22 high, below the top of the picture.
            int h = 22 + (int)(TextureGen.Hash01(b, 6, 3) * (SkylinePictureHeight - 26));
            var centre = new Vector2(x + w / 2f, h / 2f);
            TextureGen.DrawSdf(town, p => Sdf.Box(p - centre, new Vector2(w / 2f, h / 2f)), Skyline);
            // Windows are 3 by 4 pixels on a 7 by 9 grid, and the loop limits keep them off the
            // walls and the roof line. Only hashes above 0.8 are lit, roughly one in five.
            for (int wy = 8; wy < h - 6; wy += 9)
                for (int wx = x + 4; wx < x + w - 4; wx += 7)
                    if (TextureGen.Hash01(wx, wy, 11) > 0.8f)
                    {
                        var lit = new Vector2(wx + 1.5f, wy + 2f);
                        TextureGen.DrawSdf(town, p => Sdf.Box(p - lit, new Vector2(1.5f, 2f)), Window);
                    }
            x += w;
        }
        town.Apply();
        // Raising the centre by half the picture's height sets the town's foot on the lower screen
        // edge: −8 + 84 / 26.7 / 2 ≈ −6.4. Its depth and sorting order both put it in front of the
        // stars.
        Flat(engine, "Town", town, ppu, new Vector3(0f, -ViewSize + SkylinePictureHeight / ppu / 2f, 4f), -1);
    }

    /// <summary>
    /// The order decides which picture covers the other; lower numbers are drawn first.
    /// </summary>
    static void Flat(GameEngine engine, string name, Texture2D picture, float ppu, Vector3 at, int order)
    {
        var go = new GameObject(engine, name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(picture, ppu);
        sr.sortingOrder = order;
    }

    /// <summary>
    /// Stays silent until FireWork calls Play on finger down, then loops until Stop on finger up.
    /// </summary>
    static Transform Sparkler(GameEngine engine)
    {
        var go = new GameObject(engine, "Sparkler");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = SparkLife;
        ps.main.startSpeed = SparkSpeed;
        ps.main.startSize = SparkSize;
        ps.main.startColor = new ColorRange(SparkGold, SparkWhite);
        ps.main.gravityModifier = 0.3f;
        // Leaves headroom: 150 sparks a second living at most 0.4 s means about 60 alive at once.
        ps.main.maxParticles = 200;
        // Sparks stay where they were thrown off, so a moving finger leaves a trail instead of
        // dragging the cloud along.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        ps.emission.rateOverTime = SparkRate;
        ps.renderMode = ParticleSystemRenderMode.Stretch;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
        return go.transform;
    }

    /// <summary>A burst's particle system: one flash of <paramref name="count"/> sparks flung out, fading as they slow.</summary>
    static ParticleSystem Sparks(GameObject go, int count, MinMax speed, MinMax life, ColorRange colour, ParticleSystemShapeType shape, float gravity)
    {
        // Play on awake is left at its default, because FireWork only activates the clone and
        // calls Play on nothing but the glow.
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = life;
        ps.main.startSpeed = speed;
        ps.main.startSize = BurstSize;
        ps.main.startColor = colour;
        ps.main.gravityModifier = gravity;
        ps.main.drag = BurstDrag;
        // The whole count leaves in one burst at time zero with no steady rate, so the cap must
        // not be below it.
        ps.main.maxParticles = count;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = shape;
        ps.shape.radius = 0.1f;
        ps.shape.radiusThickness = 0f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        ps.renderMode = ParticleSystemRenderMode.Stretch;
        ps.velocityScale = 0.08f;
        ps.colorOverLifetime.enabled = true;
        // White keeps the start colour as it is; only the alpha changes, holding to 0.8 until 70%
        // of a spark's life and then dropping to nothing.
        ps.colorOverLifetime.color = new Gradient(new GradientKey(0f, Color.white), new GradientKey(0.7f, Color.white.WithAlpha(0.8f)), new GradientKey(1f, Color.white.WithAlpha(0f)));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
        return ps;
    }

    /// <summary>A burst template, kept switched off, with its glow (lit only when the flash limiter allows).</summary>
    static GameObject Template(GameEngine engine, string name)
    {
        var go = new GameObject(engine, name);
        // Switched off before any particle system is added, so the template itself doesn't go off;
        // clones are activated by FireWork.
        go.SetActive(false);
        // FireWork finds the glow by this name among the template's children, so it must stay a
        // direct child.
        var glow = new GameObject(engine, FireWork.GlowName);
        glow.transform.SetParent(go.transform, false);
        var ps = glow.AddComponent<ParticleSystem>();
        // Activating the clone must not light the glow: FireWork plays it only after the flash
        // limiter agrees.
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.05f;
        ps.main.startLifetime = GlowLife;
        ps.main.startSpeed = 0f;
        ps.main.startSize = GlowSize;
        ps.main.startColor = GlowColour;
        ps.shape.shapeType = ParticleSystemShapeType.Point;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 1));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
        return go;
    }

    /// <summary>
    /// Parented without keeping the world position, so the child sits on the burst's centre and
    /// moves with the clone.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static GameObject Peony(GameEngine engine)
    {
        var go = Template(engine, "Peony");
        Sparks(go, PeonyCount, PeonySpeed, BurstLife, new ColorRange(PeonyRed, PeonyOrange), ParticleSystemShapeType.Sphere, 0.25f);
        // The core starts at 1.8 to 2.52 units per second against 4.5 to 5.6 for the shell, so it
        // stays inside it.
        Sparks(Child(go, "Core"), PeonyCoreCount, new MinMax(PeonySpeed.min * 0.4f, PeonySpeed.max * 0.45f), BurstLife, PeonyCore, ParticleSystemShapeType.Sphere, 0.25f);
        return go;
    }

    static GameObject Ring(GameEngine engine)
    {
        var go = Template(engine, "Ring");
        Sparks(go, RingCount, RingSpeed, BurstLife, new ColorRange(RingCyan, RingBlue), ParticleSystemShapeType.Circle, 0.15f);
        // Half the launch speed under the same drag and gravity keeps this ring within the outer
        // one.
        Sparks(Child(go, "Inner Ring"), RingInnerCount, RingSpeed * 0.5f, BurstLife, RingPink, ParticleSystemShapeType.Circle, 0.15f);
        return go;
    }

    /// <summary>
    /// The long-lived burst: its sparks last up to 3.4 s, which must stay under
    /// FireWork.BurstLifetime or the clone is destroyed while they still show.
    /// </summary>
    static GameObject Willow(GameEngine engine)
    {
        var go = Template(engine, "Willow");
        var ps = Sparks(go, WillowCount, new MinMax(3f, 4.5f), WillowLife, new ColorRange(WillowGold, WillowAmber), ParticleSystemShapeType.Sphere, 0.45f);
        // These override what Sparks has just set: drag rises to 1.8 and the streaks stretch twice
        // as long, for drooping trails.
        ps.main.drag = BurstDrag * 1.2f;
        ps.velocityScale = 0.16f;
        return go;
    }

    static GameObject Crackle(GameEngine engine)
    {
        var go = Template(engine, "Crackle");
        Sparks(go, CrackleCount, new MinMax(3f, 5f), new MinMax(0.7f, 1f), CrackleSilver, ParticleSystemShapeType.Sphere, 0.2f);
        var flashes = Sparks(Child(go, "Crackles"), CrackleFlashes, new MinMax(0.1f, 0.4f), new MinMax(0.08f, 0.2f), new ColorRange(Color.white, PeonyCore), ParticleSystemShapeType.Sphere, 0f);
        // The flashes start at 0.7 s, just as the first silver sparks, living 0.7 to 1 s, die out.
        // They fill the whole sphere rather than its shell and barely move, so they are drawn as
        // dots, not streaks.
        flashes.main.startDelay = CrackleDelay;
        flashes.shape.radius = CrackleRadius;
        flashes.shape.radiusThickness = 1f;
        flashes.renderMode = ParticleSystemRenderMode.Billboard;
        return go;
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Fireworks Icon" };
        var tile = new Color(0.10f, 0.11f, 0.30f);
        // Clear pixels keep the tile's own colour, so the rounded edge blends without a fringe.
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        var centre = new Vector2(half, half * 1.05f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30° apart, orange on even steps and cyan on odd ones.
            float a = i * MathF.PI / 6f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var colour = i % 2 == 0 ? PeonyOrange : RingCyan;
            TextureGen.DrawSdf(t, p => Sdf.Segment(p, centre + dir * size * 0.1f, centre + dir * size * 0.3f, size * 0.022f), colour);
        }
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - centre, size * 0.05f), PeonyCore);
        t.Apply();
        return t;
    }
}
