using System.Collections;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Breathe;

/// <summary>
/// A calm breathing exercise with no input: the circle grows while the text says "Breath In" and
/// shrinks while it says "Breath Out", 3.5 s in and 6.5 s out without end, with a soft tone and a
/// pulse at the start of each phase. Sound and vibration are read at each phase's start.
/// </summary>
public sealed class BreathController : Component
{
    public const string BreathIn = "Breath In";
    public const string BreathOut = "Breath Out";

    public RectTransform? rectImage;
    public Text? textBreath;
    public AudioSource? audioSource;
    public AudioClip? audio_breathIn;
    public AudioClip? audio_breathOut;

    /// <summary>Where the circle rests; it drifts a little round this point.</summary>
    [NotSceneValue] Vector2 _restPosition;

    WaitForSeconds? _waitIn, _waitOut;

    protected override void Start()
    {
        AdsControl.Instance?.Show_Banner_OnGame();
        if (rectImage is not null) _restPosition = rectImage.anchoredPosition;
        _waitIn = new WaitForSeconds(BreathTuning.InSeconds);
        _waitOut = new WaitForSeconds(BreathTuning.OutSeconds);
        StartCoroutine(Breath());
    }

    protected override void Update()
    {
        // A slow float, kept small with reduced motion; the breathing itself keeps its size and pace.
        if (rectImage is null) return;
        float phase = 2f * MathF.PI * Time.time / BreathTuning.DriftSeconds;
        float reach = BreathTuning.DriftPixels * ComfortSystem.Of(engine).MotionScale;
        rectImage.anchoredPosition = _restPosition + new Vector2(MathF.Sin(phase) * reach, MathF.Sin(2f * phase) * 0.5f * reach);
    }

    IEnumerator Breath()
    {
        while (true)
        {
            if (textBreath is not null) textBreath.text = BreathIn;
            rectImage?.TweenScale(BreathTuning.InScale, BreathTuning.InSeconds);
            ToyFeedback.Press(this, () => Play(audio_breathIn));
            yield return _waitIn;

            if (textBreath is not null) textBreath.text = BreathOut;
            ToyFeedback.Press(this, () => Play(audio_breathOut));
            rectImage?.TweenScale(BreathTuning.RestScale, BreathTuning.OutSeconds);
            yield return _waitOut;
        }
    }

    void Play(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip);
    }
}
