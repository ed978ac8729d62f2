using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.RenderProbe;

/// <summary>A named world point a window check looks at.</summary>
public sealed record ProbePoint(string Name, Vector3 World);

/// <summary>
/// The look showcase: a glossy sphere, a glass panel in front of an opaque box (and the same box
/// bare beside it), a textured quad, a line, a sprite, a burst of particles and a metal ring, lit by
/// one light under a gradient sky.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color LineColor = new(0.1f, 0.85f, 0.3f);
    public static readonly Color SpriteColor = new(1f, 0.85f, 0.1f);
    public static readonly Color CheckerA = new(0.9f, 0.15f, 0.2f);
    public static readonly Color CheckerB = new(1f, 1f, 1f);
    public static readonly Color ParticleColor = new(1f, 0.3f, 0.9f);
    public static readonly Color BoxColor = new(0.25f, 0.45f, 0.95f);

    public static readonly Color CustomStripe = new(0.2f, 0.6f, 1f);
    public static readonly Color SwapBefore = new(1f, 0f, 0f);
    public static readonly Color SwapAfter = new(0f, 0.8f, 0.4f);

    public static ParticleSystem? Burst { get; private set; }
    public static Texture2D? SwapTexture { get; private set; }

    /// <summary>A custom shader: stripes across v in a colour and count given as material properties.</summary>
    public const string StripesShader = "Showcase/Stripes";

    const string StripesFragment = """
        #version 330
        in vec2 fragUv;
        uniform vec4 _StripeColor;
        uniform float _Stripes;
        out vec4 finalColor;
        void main()
        {
            float k = step(0.5, fract(fragUv.y * _Stripes));
            finalColor = vec4(mix(vec3(1.0), _StripeColor.rgb, k), 1.0);
        }
        """;
    public static ParticleSystem? Extra { get; private set; }

    static GameObject Obj(string name, Mesh mesh, Vector3 pos, Material mat)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        go.transform.position = pos;
        return go;
    }

    /// <summary>Builds the scene; <paramref name="extraParticles"/> adds a fountain that keeps that many alive.</summary>
    public static List<ProbePoint> Build(GameEngine engine, int extraParticles)
    {
        var points = new List<ProbePoint>();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.93f, 0.88f, 0.96f);
        cam.backgroundTopColor = new Color(0.72f, 0.84f, 0.97f);
        camGo.transform.position = new Vector3(0, 0, -10);
        var light = new GameObject("Light");
        light.AddComponent<Light>().intensity = 1.05f;
        light.transform.eulerAngles = new Vector3(45, -35, 0);

        // Glossy plastic sphere.
        Obj("Sphere", MeshBuilder.Sphere(1f, 48, 32), new Vector3(-1.4f, 3f, 0), MaterialPresets.Plastic(new Color(0.95f, 0.25f, 0.3f)));
        points.Add(new ProbePoint("sphere", new Vector3(-1.4f, 3f, -1f)));

        // The same opaque box twice: bare, and behind a glass panel.
        var boxMat = MaterialPresets.Silicone(BoxColor);
        var bare = Obj("Bare box", MeshBuilder.Box(1.4f, 1.4f, 1.4f), new Vector3(1.6f, 4.4f, 1f), boxMat);
        bare.transform.eulerAngles = new Vector3(0, 0, 0);
        var behind = Obj("Box behind glass", MeshBuilder.Box(1.4f, 1.4f, 1.4f), new Vector3(1.6f, 1.8f, 1f), boxMat);
        behind.transform.eulerAngles = new Vector3(0, 0, 0);
        var glass = Obj("Glass", MeshBuilder.Plane(2.4f, 2.4f, 1, 1, PlaneFacing.Back), new Vector3(1.6f, 1.8f, -0.5f), MaterialPresets.Glass(new Color(0.7f, 0.95f, 0.85f), 0.35f));
        glass.transform.eulerAngles = new Vector3(0, 12, 0);
        points.Add(new ProbePoint("bare box", new Vector3(1.6f, 4.4f, 0.3f)));
        points.Add(new ProbePoint("box behind glass", new Vector3(1.6f, 1.8f, 0.3f)));
        points.Add(new ProbePoint("glass beside box", new Vector3(2.65f, 0.75f, -0.5f)));

        // A textured quad (unlit checker, 4 x 4 cells).
        var checker = TextureGen.Checker(64, 64, CheckerA, CheckerB, 4);
        Obj("Checker", MeshBuilder.Plane(2f, 2f, 1, 1, PlaneFacing.Back), new Vector3(-1.5f, 0.2f, 0), MaterialPresets.Unlit(Color.white, checker));
        // Cell centres: (-0.75, -0.75) from the quad's centre is the bottom-left cell.
        points.Add(new ProbePoint("checker cell a", new Vector3(-1.5f - 0.75f, 0.2f - 0.75f, 0)));
        points.Add(new ProbePoint("checker cell b", new Vector3(-1.5f - 0.25f, 0.2f - 0.75f, 0)));

        // A line.
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-3, -1.6f, 0), new Vector3(0, -1.2f, 0), new Vector3(3, -1.6f, 0) });
        line.startWidth = line.endWidth = 0.18f;
        line.startColor = line.endColor = LineColor;
        points.Add(new ProbePoint("line", new Vector3(0, -1.2f, 0)));

        // A sprite cut from a generated picture.
        var disc = TextureGen.Circle(64, SpriteColor);
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(disc, pixelsPerUnit: 40f);
        sprite.transform.position = new Vector3(1.6f, -0.2f, 0);
        points.Add(new ProbePoint("sprite", new Vector3(1.6f, -0.2f, 0)));

        // A metal ring and a silicone dome to look at.
        var ring = Obj("Ring", MeshBuilder.Torus(0.7f, 0.22f, 48, 24), new Vector3(-1.6f, -3.4f, 0.5f), MaterialPresets.Metal(new Color(0.95f, 0.8f, 0.45f)));
        ring.transform.eulerAngles = new Vector3(-60, 0, 0);
        var dome = Obj("Dome", MeshBuilder.Sphere(0.8f, 32, 24), new Vector3(1.6f, -3.4f, 0.5f), new Material(ShaderNames.Lit)
        {
            color = new Color(0.5f, 0.85f, 0.7f),
            color2 = new Color(0.95f, 0.95f, 0.55f),
            gradientMode = GradientMode.ObjectHeight,
            gradientRange = new Vector2(-0.8f, 0.8f),
            glossiness = 0.5f,
            specular = 0.4f,
            rimColor = new Color(1, 1, 1, 0.35f),
        });
        points.Add(new ProbePoint("gradient dome top", new Vector3(1.6f, -2.75f, 0.1f)));
        points.Add(new ProbePoint("gradient dome bottom", new Vector3(1.6f, -4.05f, 0.1f)));

        // A burst caught in mid-flight.
        var burstGo = new GameObject("Burst");
        burstGo.SetActive(false);
        var burst = burstGo.AddComponent<ParticleSystem>();
        burst.main.loop = false;
        burst.main.duration = 1f;
        burst.main.startLifetime = 3f;
        burst.main.startSpeed = new MinMax(0.4f, 1.6f);
        burst.main.startSize = new MinMax(0.12f, 0.28f);
        burst.main.startColor = ParticleColor;
        burst.shape.shapeType = ParticleSystemShapeType.Sphere;
        burst.shape.radius = 0.1f;
        burst.emission.rateOverTime = 0f;
        burst.emission.SetBursts(new ParticleBurst(0f, 120));
        burstGo.transform.position = new Vector3(0, -5.1f, 0);
        burstGo.SetActive(true);
        Burst = burst;
        points.Add(new ProbePoint("burst centre", new Vector3(0, -5.1f, 0)));
        points.Add(new ProbePoint("burst outside", new Vector3(-1.5f, -5.1f, 0)));

        // A custom GLSL shader registered by name, fed by material properties of the same names.
        Shader.Register(StripesShader, null, StripesFragment);
        var stripes = new Material(StripesShader);
        stripes.SetColor("_StripeColor", CustomStripe);
        stripes.SetFloat("_Stripes", 2f);
        Obj("Custom shader", MeshBuilder.Plane(1f, 1f, 1, 1, PlaneFacing.Back), new Vector3(-2.5f, -5.0f, 0), stripes);
        points.Add(new ProbePoint("custom stripe", new Vector3(-2.5f, -5.0f + 0.375f, 0))); // v = 0.875: stripe colour
        points.Add(new ProbePoint("custom gap", new Vector3(-2.5f, -5.0f + 0.125f, 0))); // v = 0.625: white

        // A texture edited at run time (the probe changes it after a few frames).
        SwapTexture = TextureGen.Solid(4, 4, SwapBefore);
        Obj("Edited texture", MeshBuilder.Plane(0.8f, 0.8f, 1, 1, PlaneFacing.Back), new Vector3(2.5f, -5.0f, 0), MaterialPresets.Unlit(Color.white, SwapTexture));
        points.Add(new ProbePoint("edited texture", new Vector3(2.5f, -5.0f, 0)));

        // Two see-through panels made near one first: drawn far one first, the near blue one ends on top.
        // Both centred on the same line of sight from the camera (at z = -10), the near one smaller.
        Obj("Near panel", MeshBuilder.Plane(0.6f, 0.6f, 1, 1, PlaneFacing.Back), new Vector3(0.1f * 9f / 11f, 4.7f * 9f / 11f, -1f), new Material(ShaderNames.UnlitTransparent) { color = new Color(0f, 0f, 1f, 0.6f) });
        Obj("Far panel", MeshBuilder.Plane(1f, 1f, 1, 1, PlaneFacing.Back), new Vector3(0.1f, 4.7f, 1f), new Material(ShaderNames.UnlitTransparent) { color = new Color(1f, 0f, 0f, 0.6f) });
        points.Add(new ProbePoint("transparent pair", new Vector3(0.1f, 4.7f, 1f)));
        points.Add(new ProbePoint("far panel alone", new Vector3(0.1f, 4.7f + 0.45f, 1f)));

        if (extraParticles > 0)
        {
            var go = new GameObject("Fountain");
            go.SetActive(false);
            var f = go.AddComponent<ParticleSystem>();
            f.main.maxParticles = extraParticles;
            f.main.startLifetime = 2f;
            f.main.startSpeed = new MinMax(2f, 4f);
            f.main.startSize = new MinMax(0.08f, 0.16f);
            f.main.startColor = new ColorRange(new Color(0.5f, 0.8f, 1f), new Color(1f, 1f, 1f));
            f.main.gravityModifier = 0.3f;
            f.shape.shapeType = ParticleSystemShapeType.Cone;
            f.shape.angle = 25f;
            f.shape.radius = 0.2f;
            f.shape.rotation = new Vector3(-90, 0, 0); // up
            f.emission.rateOverTime = extraParticles / 2f;
            f.sizeOverLifetime.enabled = true;
            f.colorOverLifetime.enabled = true;
            go.transform.position = new Vector3(0, -2.5f, -1f);
            go.SetActive(true);
            Extra = f;
        }
        return points;
    }
}
