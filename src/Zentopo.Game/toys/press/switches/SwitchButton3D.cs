using System.Collections;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Switches;

/// <summary>
/// A rocker switch: a tap rocks its moving part from one pose to the other over a tenth of a second
/// with a clack, and turns its lamp on or off when the rock is done. Taps during a rock are ignored.
/// The poses are blended number by number, so an angle that wraps (350 to 10) turns the long way.
/// </summary>
public sealed class SwitchButton3D : Component
{
    public const float FlipSeconds = 0.1f;

    public ButtonState stateOn = new();
    public ButtonState stateOff = new();

    /// <summary>The switch is on.</summary>
    public bool isOn;

    /// <summary>The moving part.</summary>
    public Transform? trans;

    /// <summary>The lamp the switch turns on and off (may be none); its start state matches <see cref="isOn"/>.</summary>
    public GameObject? pointLight;

    /// <summary>
    /// The lamp's glow on the wall round it (a child of <see cref="pointLight"/>, may be none): a large
    /// brightening of the screen, so it shows only when the screen's flash budget allows.
    /// </summary>
    public GameObject? wallGlow;

    /// <summary>The share of the screen the wall glow covers.</summary>
    public float wallGlowArea = 1f;

    /// <summary>The clack (may be none).</summary>
    public AudioClip? audioChangeClip;

    /// <summary>The pose the switch rests in.</summary>
    [NotSceneValue] public ButtonState nowState = new();

    /// <summary>The running rock, or none.</summary>
    [NotSceneValue] public Coroutine? nowIe;

    protected override void Start() => nowState = isOn ? stateOn : stateOff;

    public void Do_Action()
    {
        if (nowIe is not null) return;
        isOn = !isOn;
        nowIe = StartCoroutine(SwitchState(isOn ? stateOn : stateOff, FlipSeconds));
    }

    IEnumerator SwitchState(ButtonState target, float timeChange)
    {
        if (audioChangeClip is not null) GamePlay_1.Play_Audio_Effect(this, audioChangeClip);
        var part = trans ?? transform;
        float p = 0f;
        while (p < 1f)
        {
            float k = Math.Clamp(p, 0f, 1f);
            part.localPosition = nowState.pos + (target.pos - nowState.pos) * k;
            part.localEulerAngles = nowState.rot + (target.rot - nowState.rot) * k;
            yield return null;
            p += timeChange > 0f ? Time.deltaTime / timeChange : 1f;
        }
        nowState = target;
        part.localPosition = target.pos;
        part.localEulerAngles = target.rot;
        if (pointLight is not null)
        {
            bool lit = !pointLight.activeSelf;
            if (lit && wallGlow is not null) wallGlow.SetActive(ComfortSystem.Of(engine).TryFlash(wallGlowArea));
            pointLight.SetActive(lit);
        }
        nowIe = null;
    }
}
