using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>
/// Every sound of the game, family by family. A clip is named by its recipe (for example
/// <see cref="PopItSounds.Push"/> or <see cref="AmbientSounds.Rain"/>), so a clip that does not
/// exist cannot be asked for. Toys get their clips through the toy kit's clip cache.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Every recipe with the family it is levelled with, family by family.</summary>
    public static IReadOnlyList<(ClipRecipe Recipe, SoundFamily Family)> Entries { get; } =
    [
        .. In(PopItSounds.Family, PopItSounds.All),
        .. In(BubbleWrapSounds.Family, BubbleWrapSounds.All),
        .. In(PodSounds.Family, PodSounds.All),
        .. In(FrameSounds.Family, FrameSounds.All),
        .. In(MechanicalSounds.Family, MechanicalSounds.All),
        .. In(StrikeSounds.Family, StrikeSounds.All),
        (BreakSounds.GlassShatter, BreakSounds.Family),
        (BreakSounds.BulbSmash, BreakSounds.Family),
        (BreakSounds.BalloonPop, BreakSounds.Burst),
        (BreakSounds.KernelCrunch, BreakSounds.Family),
        (SquishSounds.RubberSqueak, SquishSounds.Squeak),
        (SquishSounds.SlimeLoop, SquishSounds.Slime),
        (SquishSounds.Bite, SquishSounds.Family),
        (SquishSounds.ButterSquish, SquishSounds.Family),
        (WaterSounds.WaterBubble, WaterSounds.Family),
        (WaterSounds.Splash, WaterSounds.Family),
        (WaterSounds.Whoosh, WaterSounds.Air),
        .. In(ToneSounds.Family, ToneSounds.All),
        .. In(FireworkSounds.Family, FireworkSounds.All),
        .. In(BreathSounds.Family, BreathSounds.All),
        .. In(AmbientSounds.Family, AmbientSounds.All),
    ];

    /// <summary>Every recipe, family by family.</summary>
    public static IReadOnlyList<ClipRecipe> All { get; } = Entries.Select(e => e.Recipe).ToArray();

    static IEnumerable<(ClipRecipe, SoundFamily)> In(SoundFamily family, IEnumerable<ClipRecipe> recipes) => recipes.Select(r => (r, family));

    /// <summary>Makes every clip from one seed (for measurements and renders; toys make only what they use).</summary>
    public static AudioClip[] Build(int seed = 1) => All.Select(r => ClipSynth.Build(r, seed)).ToArray();
}
