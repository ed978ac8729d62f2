using Zentopo.Engine;
using Zentopo.Game.Services;

namespace Zentopo.Game.Toys.Glass;

/// <summary>Watches how much of the pane is still dirty and, once it is all but clean, puts the dirt back at once.</summary>
public sealed class CleanScript : Component
{
    public PaintChangeCounter? counter;
    public PaintableTexture? paintable;

    /// <summary>Below this share of dirty cells the pane counts as clean.</summary>
    public float cleanRatio = GlassTuning.CleanRatio;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (counter is null || paintable is null) return;
        if (counter.ratio < cleanRatio) paintable.Restore();
    }
}
