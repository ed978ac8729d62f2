using Zentopo.Engine;

namespace Zentopo.Game.Toys.Corn;

/// <summary>One kernel on the cob: a hit bursts it in a puff, and it is gone (no look, no collider) until the next reset.</summary>
public sealed class Corn : Component
{
    /// <summary>The burst puff (taken from the kernel itself at the first reset when not set).</summary>
    public ParticleSystem? _par;

    MeshRenderer? _renderer;
    BoxCollider? _boxCollider;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _boxCollider = GetComponent<BoxCollider>();
    }

    /// <summary>The kernel bursts (the message "OnHit"): a puff, and it vanishes.</summary>
    public void OnHit()
    {
        _par?.Play();
        if (_renderer is not null) _renderer.enabled = false;
        if (_boxCollider is not null) _boxCollider.enabled = false;
    }

    /// <summary>The kernel is whole again.</summary>
    public void OnReset()
    {
        _par ??= GetComponent<ParticleSystem>();
        if (_renderer is not null) _renderer.enabled = true;
        if (_boxCollider is not null) _boxCollider.enabled = true;
    }
}
