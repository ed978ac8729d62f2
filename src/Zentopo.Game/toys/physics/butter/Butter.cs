using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Butter;

/// <summary>One butter piece: a touch marks it once, with a squish, a pulse and a new, finger-marked look.</summary>
public sealed class Butter : Component
{
    public ButterData _butterData = new();

    Action? _squish;

    /// <summary>Touches the piece (the message "OnHit"): counted once until the next reset.</summary>
    public void OnHit()
    {
        var data = _butterData;
        if (data.isHit) return;
        var controller = ButterController.Instance;
        if (controller is not null) controller.Number_Total--;
        _squish ??= () => ButterController.Instance?.Sound_Butter();
        ToyFeedback.Press(this, _squish);
        data.isHit = true;
        Show(data.m_SpriteEnd);
        if (controller is not null) controller.NumberAll++;
    }

    /// <summary>Untouched again, with a fresh untouched look.</summary>
    public void OnReset()
    {
        var data = _butterData;
        data._spriteRenderer ??= GetComponent<SpriteRenderer>();
        data.isHit = false;
        Show(data.m_SpriteStart);
    }

    void Show(Sprite[] looks)
    {
        var renderer = _butterData._spriteRenderer;
        if (renderer is null || looks.Length == 0) return;
        renderer.sprite = looks[Random.Range(0, looks.Length)];
    }
}
