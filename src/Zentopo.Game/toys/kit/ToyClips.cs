using System.Collections.Concurrent;
using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// Clips of the game's sound library (<see cref="Sounds.SoundLibrary"/>), made one by one on first
/// use and shared by every scene of the process (clips are immutable), so a toy only pays for the
/// sounds it uses. A clip is asked for by its recipe, never by a name.
/// </summary>
public static class ToyClips
{
    static readonly ConcurrentDictionary<(ClipRecipe recipe, int take), AudioClip> s_clips = new();

    /// <summary>One take of a sound; each take is synthesised from its own seed.</summary>
    public static AudioClip Get(ClipRecipe recipe, int take = 1) =>
        s_clips.GetOrAdd((recipe, take), static key => ClipSynth.Build(key.recipe, key.take));

    /// <summary>
    /// <paramref name="count"/> takes of one sound, for toys that pick one at random so repeated
    /// presses do not sound identical.
    /// </summary>
    public static AudioClip[] Takes(ClipRecipe recipe, int count)
    {
        var clips = new AudioClip[Math.Max(1, count)];
        for (int i = 0; i < clips.Length; i++) clips[i] = Get(recipe, i + 1);
        return clips;
    }

    /// <summary>The first take of each of several sounds, in order.</summary>
    public static AudioClip[] Each(IEnumerable<ClipRecipe> recipes) => recipes.Select(r => Get(r)).ToArray();
}
