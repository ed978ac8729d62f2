using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;

namespace Zentopo.Game.UI;

/// <summary>
/// A small burst of star sparks on an interface panel: its child images fly out from the centre,
/// spin and fade (unscaled time, so it also plays while the game is paused).
/// </summary>
public sealed class UISparkle : Component
{
    public float duration = 0.6f;
    public float distance = 140f;

    /// <summary>How many bursts have been started.</summary>
    [NotSceneValue] public int playCount;

    public void Play()
    {
        playCount++;
        var sparks = GetComponentsInChildren<Image>(true).Where(i => i.gameObject != gameObject).ToArray();
        for (int i = 0; i < sparks.Length; i++)
        {
            var img = sparks[i];
            var rt = img.rectTransform;
            img.gameObject.SetActive(true);
            rt.KillTweens();
            img.KillTweens();
            float angle = (i + 0.5f) / sparks.Length * MathF.Tau + Random.Range(-0.3f, 0.3f);
            rt.anchoredPosition = Vector2.Zero;
            rt.localScale = new Vector3(0.4f);
            var c = img.color;
            img.color = c.WithAlpha(1f);
            float reach = distance * Random.Range(0.7f, 1.1f);
            rt.TweenAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, duration).SetUnscaled().SetEase(Ease.OutCubic);
            rt.TweenScale(new Vector3(1f), duration * 0.5f).SetUnscaled();
            img.TweenFade(0f, duration).SetUnscaled().SetEase(Ease.InQuad).OnComplete(() => img.gameObject.SetActive(false));
        }
    }
}
