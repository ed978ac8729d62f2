using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>
/// Every sound of the game, family by family. A clip is named by its recipe (for example
/// <see cref="PopItSounds.Pops"/> or <see cref="AmbientSounds.Rain"/>), so a clip that does not
/// exist cannot be asked for. Toys get their clips through the toy kit's clip cache.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Every recipe, family by family.</summary>
    public static IReadOnlyList<ClipRecipe> All { get; } =
    [
        .. PopItSounds.All,
        .. BubbleWrapSounds.All,
        .. FrameSounds.All,
        .. MechanicalSounds.All,
        .. StrikeSounds.All,
        .. BreakSounds.All,
        .. SquishSounds.All,
        .. WaterSounds.All,
        .. ToneSounds.All,
        .. FireworkSounds.All,
        .. BreathSounds.All,
        .. AmbientSounds.All,
    ];

    /// <summary>Makes every clip from one seed (for measurements and renders; toys make only what they use).</summary>
    public static AudioClip[] Build(int seed = 1) => All.Select(r => ClipSynth.Build(r, seed)).ToArray();
}
