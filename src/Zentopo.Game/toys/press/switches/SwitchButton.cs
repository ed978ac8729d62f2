using Zentopo.Engine;

namespace Zentopo.Game.Toys.Switches;

/// <summary>A flat switch: a tap swaps its picture between off and on, with a click.</summary>
public sealed class SwitchButton : Component
{
    public SpriteRenderer? _sprite;
    public Sprite? _Sprite_On;
    public Sprite? _Sprite_Off;
    public AudioClip? audioClip;

    public void Do_Action()
    {
        GamePlay_1.Play_Audio_Effect(this, audioClip);
        if (_sprite is null) return;
        // Showing neither picture counts as on: the first tap shows off.
        _sprite.sprite = _sprite.sprite == _Sprite_Off ? _Sprite_On : _Sprite_Off;
    }
}
