/*
 * Builds the balloon wall: Build makes the camera and the controller, then the looks, the balloons
 * and a burst template for it to use. BalloonPosition works out each place from the index alone,
 * so the layout is the same on each build. The controller refills once as many balloons have
 * popped as there are renderers in the list, so each entry needs a balloon that touch can reach.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Balloon.BalloonTuning;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>A wall of eighteen shiny balloons on strings, in six loose rows of three.</summary>
public sealed class BalloonWallScene : ToyScene
{
    public const string SceneName = "balloon_wall";

    public override ToyInfo Info { get; } = new(number: 98, buildIndex: 114, sceneName: SceneName, title: "Balloon wall", nameChange: "Balloon Wall")
    {
        Icon = DrawIcon,
        Tint = WallTint,
    };

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Orthographic(ctx.Engine, new StageLook(WallBottom, WallTop), CameraPosition, WallViewSize, 0.1f, 30f);
        var root = new GameObject(ctx.Engine, "Balloon Wall");
        var controller = root.AddComponent<BalloonController>();
        controller.mainCamera = camera;
        controller._rangeCheck = RangeCheck;
        // A mask, not a layer number: the touch ray meets just the layer that Balloons sets on its
        // objects.
        controller._layerCheck = 1 << BalloonLayer;
        controller.audioSource = root.AddComponent<AudioSource>();
        controller.audioClip = ToyClips.Get(BreakSounds.BalloonPop);
        // The pivot at the body's middle puts the body, not the string, over the collider.
        controller.spritesBalloon = [.. BalloonParts.Looks(withString: true, WallPixelsPerUnit, pivotAtKnot: false)];
        controller.spriteRenderers = Balloons(root.transform, controller.spritesBalloon[0]);
        controller._parEffect = Template(ctx.Engine);
    }

    /// <summary>The middle of balloon <paramref name="index"/>'s body (row by row from the top).</summary>
    public static Vector3 BalloonPosition(int index)
    {
        int row = index / WallColumns, column = index % WallColumns;
        // Columns centre on x = 0. Index 4 is row 1, column 1: x = 0 + 0.55, y = 5.2 - 2.2 = 3,
        // before the looseness.
        float x = (column - (WallColumns - 1) / 2f) * WallSpacing.X + (row % 2 == 1 ? WallStagger : -WallStagger * 0.4f);
        float y = WallTopY - row * WallSpacing.Y;
        // A fixed looseness, the same every time.
        x += WallJitter * MathF.Sin(index * 2.3f + 0.7f);
        // Each shift stays within 0.22, so neighbours in a row keep at least 2.26 between middles,
        // more than two collider radii (1.8).
        y += WallJitter * MathF.Cos(index * 1.7f + 0.2f);
        // Lower rows in front, so strings hang behind the balloons below them.
        return new Vector3(x, y, -0.01f * row);
    }

    static List<SpriteRenderer> Balloons(Transform root, Sprite first)
    {
        var list = new List<SpriteRenderer>();
        for (int i = 0; i < WallRows * WallColumns; i++)
        {
            var go = new GameObject(root.gameObject.engine, $"Balloon {i + 1}") { layer = BalloonLayer };
            go.transform.SetParent(root, false);
            go.transform.localPosition = BalloonPosition(i);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = first;
            sr.sortingOrder = i / WallColumns;
            // About the body's half width (56 / 62 = 0.9), so touching the string pops nothing.
            go.AddComponent<SphereCollider>().radius = WallColliderRadius;
            list.Add(sr);
        }
        return list;
    }

    /// <summary>The burst template, kept switched off: pops make their effects from it.</summary>
    static ParticleSystem Template(GameEngine engine)
    {
        var burst = BalloonParts.Burst(engine, "Balloon Burst");
        // Copies must be switched on before they play, which the controller does for new and
        // reused effects alike.
        burst.gameObject.SetActive(false);
        return burst;
    }

    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Balloon Wall Icon" };
        var tile = new Color(1f, 0.94f, 0.96f);
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        for (int i = 0; i < 4; i++)
        {
            // Two by two from the index: i = 3 gives column 1, row 1, so (0.66, 0.66) of the size.
            var c = new Vector2(size * (0.34f + 0.32f * (i % 2)), size * (0.36f + 0.3f * (i / 2)));
            var colour = Latex[i];
            TextureGen.DrawSdf(t, p => Sdf.Circle(new Vector2((p.X - c.X) / 0.85f, p.Y - c.Y), size * 0.12f), colour);
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - c - new Vector2(-size * 0.04f, size * 0.05f), size * 0.03f), Color.white.WithAlpha(0.8f));
        }
        t.Apply();
        return t;
    }
}
