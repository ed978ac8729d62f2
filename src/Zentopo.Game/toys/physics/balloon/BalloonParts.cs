using System.Numerics;
using Zentopo.Engine;
using static Zentopo.Game.Toys.Balloon.BalloonTuning;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>What both balloon scenes are made of: the shiny latex looks and the burst of shreds and confetti.</summary>
public static class BalloonParts
{
    /// <summary>A balloon picture: a glossy latex body with a knot, and below it a curly string when asked.</summary>
    public static Texture2D Picture(Color latex, bool withString, string name)
    {
        var t = new Texture2D(PictureWidth, PictureHeight) { name = name };
        t.Fill(latex.WithAlpha(0f));
        var centre = new Vector2(PictureWidth / 2f, BodyCentreY);
        if (withString)
            for (int i = 0; i < 8; i++)
            {
                var a = new Vector2(centre.X + 5f * MathF.Sin(i * 1.3f), KnotY - 4f - i * 7.5f);
                var b = new Vector2(centre.X + 5f * MathF.Sin((i + 1) * 1.3f), KnotY - 4f - (i + 1) * 7.5f);
                TextureGen.DrawSdf(t, p => Sdf.Segment(p, a, b, 1.3f), StringColour);
            }
        // The knot: a small tuck below the body.
        var knot = new Vector2(centre.X, KnotY);
        Vector2[] tuck = [knot + new Vector2(-8f, 0f), knot + new Vector2(8f, 0f), knot + new Vector2(0f, 14f)];
        TextureGen.DrawSdf(t, p => Sdf.Polygon(p, tuck), (latex * 0.8f).WithAlpha(1f));
        // The body: an egg, narrower at the bottom, shaded from a bright core to a deeper rim.
        for (int y = 0; y < PictureHeight; y++)
            for (int x = 0; x < PictureWidth; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float ry = BodyRadiusY, rx = BodyRadiusX * (d.Y < 0f ? 1f + 0.12f * d.Y / ry : 1f);
                float r = new Vector2(d.X / rx, d.Y / ry).Length();
                if (r >= 1f + 1.5f / rx) continue;
                float edge = Math.Clamp((1f - r) * rx / 1.5f, 0f, 1f);
                // Light from the upper left: brighter there, deeper towards the lower right rim.
                var toLight = new Vector2(d.X / rx + 0.35f, d.Y / ry - 0.4f);
                float lit = Math.Clamp(1.15f - 0.55f * toLight.Length(), 0.55f, 1.1f);
                var c = Color.Lerp(latex * 0.55f, latex, lit / 1.1f).WithAlpha(1f);
                // The shine: a soft oval near the top left.
                var s = new Vector2((d.X / rx + 0.38f) / 0.18f, (d.Y / ry - 0.45f) / 0.3f);
                float shine = Math.Clamp(1.2f - s.Length(), 0f, 1f);
                c = Color.Lerp(c, Color.white, 0.85f * shine);
                var under = t.GetPixel(x, y);
                t.SetPixel(x, y, Color.Lerp(under, c, edge).WithAlpha(Math.Max(under.a, edge)));
            }
        t.Apply();
        return t;
    }

    /// <summary>The five balloon looks as sprites, their pivot where the knot meets the nozzle or the body's middle.</summary>
    public static Sprite[] Looks(bool withString, float pixelsPerUnit, bool pivotAtKnot)
    {
        var sprites = new Sprite[Latex.Length];
        var pivot = new Vector2(0.5f, (pivotAtKnot ? KnotY : BodyCentreY) / PictureHeight);
        for (int i = 0; i < Latex.Length; i++)
        {
            var t = Picture(Latex[i], withString, $"Balloon {i + 1}");
            sprites[i] = Sprite.Create(t, new Rect(0, 0, t.width, t.height), pivot, pixelsPerUnit);
        }
        return sprites;
    }

    /// <summary>
    /// The burst of a popped balloon: latex shreds flung out and a shower of confetti in a few colours,
    /// each its own particle system under one object. Nothing plays until asked.
    /// </summary>
    public static ParticleSystem Burst(GameEngine engine, string name)
    {
        var root = new GameObject(engine, name);
        var shreds = root.AddComponent<ParticleSystem>();
        Configure(shreds, ShredCount, ShredSpeed, ShredSize, new ColorRange(ShredLight, ShredDark));
        shreds.renderMode = ParticleSystemRenderMode.Stretch;
        shreds.lengthScale = 1.6f;
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var child = new GameObject(engine, $"Confetti {i + 1}");
            child.transform.SetParent(root.transform, false);
            var c = ConfettiColours[i];
            Configure(child.AddComponent<ParticleSystem>(), ConfettiCount, ConfettiSpeed, ConfettiSize, new ColorRange(c, Color.Lerp(c, Color.white, 0.4f)));
        }
        return shreds;
    }

    static void Configure(ParticleSystem ps, int count, MinMax speed, MinMax size, ColorRange colour)
    {
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = BurstLife;
        ps.main.startSpeed = speed;
        ps.main.startSize = size;
        ps.main.startColor = colour;
        ps.main.gravityModifier = BurstGravity;
        ps.main.drag = BurstDrag;
        ps.main.maxParticles = count;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.5f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Of(Color.white, Color.white.WithAlpha(0f));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
    }
}
