using Zentopo.Engine;

namespace Zentopo.Game.App;

/// <summary>Covers the screen for the first few seconds of frame time, then hides its own object.</summary>
public sealed class UISplash : Component
{
    public const float m_defaultTime = 4.0f;

    [NotSceneValue] public float timecout = m_defaultTime;
    [NotSceneValue] public bool isCout = true;

    protected override void Update()
    {
        if (!isCout) return;
        if (timecout > 0f) timecout -= Time.deltaTime;
        else gameObject.SetActive(false);
    }
}
