using System.Collections.Concurrent;
using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Toys;

/// <summary>
/// Clips of the synthesised sound library, made one by one on first use and shared by every scene
/// of the process (clips are immutable), so a toy only pays for the sounds it uses.
/// </summary>
public static class ToyClips
{
    static readonly ConcurrentDictionary<(string name, int seed), AudioClip> s_clips = new();

    public static AudioClip Get(string name, int seed = 1) => s_clips.GetOrAdd((name, seed), static key =>
    {
        var recipe = SoundLibrary.Recipes.FirstOrDefault(r => r.Name == key.name)
            ?? throw new KeyNotFoundException($"No clip named '{key.name}' in the sound library.");
        return SoundLibrary.BuildClip(recipe, key.seed);
    });

    /// <summary>
    /// <paramref name="count"/> takes of one sound, each synthesised from its own seed, for toys that
    /// pick one at random so repeated presses do not sound identical.
    /// </summary>
    public static AudioClip[] Variants(string name, int count)
    {
        var clips = new AudioClip[Math.Max(1, count)];
        for (int i = 0; i < clips.Length; i++) clips[i] = Get(name, i + 1);
        return clips;
    }

    /// <summary>The silicone pop variants, in order.</summary>
    public static AudioClip[] SiliconePops()
    {
        var clips = new AudioClip[SoundLibrary.SiliconePopVariants];
        for (int i = 0; i < clips.Length; i++) clips[i] = Get($"silicone_pop_{i + 1}");
        return clips;
    }
}
