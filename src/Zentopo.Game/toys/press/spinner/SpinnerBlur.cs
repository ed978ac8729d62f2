using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Spinner;

/// <summary>
/// Makes a fast spinner read as a blur: translucent copies of the arms trail behind the current
/// angle (fading out along the trail, stronger the faster it turns), and a haze disc over the
/// whole sweep shows at high speed. Also keeps the drop shadow turned with the body.
/// </summary>
public sealed class SpinnerBlur : Component
{
    public SpinnerController? spinner;

    /// <summary>Trail copies, nearest to the body first; children of the spinning part.</summary>
    public Transform[] ghosts = [];

    /// <summary>Each copy's materials (its own, so that its opacity can be set alone).</summary>
    public Material[][] ghostMaterials = [];

    /// <summary>The opaque colours the copies' materials fade from, per material of a copy.</summary>
    public Color[] ghostColours = [];

    /// <summary>The haze disc over the sweep of the arms, and its colour at full strength.</summary>
    public Renderer? blurDisc;
    public Color blurDiscColour = Color.white;

    /// <summary>A drop shadow under the body that turns with it.</summary>
    public Transform? shadow;

    /// <summary>The trail covers the angle turned in this long (seconds), at most <see cref="maxTrailDegrees"/>.</summary>
    public float trailSeconds = 0.05f;
    public float maxTrailDegrees = 100f;

    /// <summary>Copies start to show at this speed (degrees per second) and are at full strength at the next.</summary>
    public float ghostStartSpeed = 90f;
    public float ghostFullSpeed = 720f;
    public float ghostMaxAlpha = 0.32f;

    /// <summary>The haze disc starts to show at this speed and is at full strength at the next.</summary>
    public float discStartSpeed = 240f;
    public float discFullSpeed = 1440f;

    /// <summary>Copies sit this much further back per step so they never fight the body for depth.</summary>
    public float ghostDepthStep = 0.004f;

    protected override void LateUpdate()
    {
        var body = spinner?.m_tran_Spinner;
        if (spinner is null || body is null) return;
        if (shadow is not null) shadow.localRotation = body.localRotation;

        float speed = spinner.RotateSpeed;
        int sense = spinner.direction;
        float ghostStrength = Ramp(speed, ghostStartSpeed, ghostFullSpeed);
        bool showGhosts = ghostStrength > 0f && sense != 0;
        float trail = MathF.Min(speed * trailSeconds, maxTrailDegrees);
        for (int k = 0; k < ghosts.Length; k++)
        {
            var ghost = ghosts[k];
            if (ghost.gameObject.activeSelf != showGhosts) ghost.gameObject.SetActive(showGhosts);
            if (!showGhosts) continue;
            float along = (k + 1f) / ghosts.Length;
            // Behind the current angle: against the spin sense.
            ghost.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sense * trail * along * Mathf.Deg2Rad);
            ghost.localPosition = new Vector3(0f, 0f, ghostDepthStep * (k + 1));
            float alpha = ghostMaxAlpha * ghostStrength * (1f - along * 0.8f);
            var materials = ghostMaterials[k];
            for (int m = 0; m < materials.Length; m++) materials[m].color = ghostColours[m].WithAlpha(alpha);
        }

        if (blurDisc is not null)
        {
            float discStrength = Ramp(speed, discStartSpeed, discFullSpeed);
            bool showDisc = discStrength > 0f;
            if (blurDisc.enabled != showDisc) blurDisc.enabled = showDisc;
            if (showDisc && blurDisc.sharedMaterial is { } mat) mat.color = blurDiscColour.WithAlpha(blurDiscColour.a * discStrength);
        }
    }

    static float Ramp(float v, float from, float to) =>
        to > from ? Math.Clamp((v - from) / (to - from), 0f, 1f) : v >= to ? 1f : 0f;
}
