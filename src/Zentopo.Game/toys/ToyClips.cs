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
    static readonly ConcurrentDictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name) => s_clips.GetOrAdd(name, static n =>
    {
        var recipe = SoundLibrary.Recipes.FirstOrDefault(r => r.Name == n)
            ?? throw new KeyNotFoundException($"No clip named '{n}' in the sound library.");
        return SoundLibrary.BuildClip(recipe, 1);
    });

    /// <summary>The silicone pop variants, in order.</summary>
    public static AudioClip[] SiliconePops()
    {
        var clips = new AudioClip[SoundLibrary.SiliconePopVariants];
        for (int i = 0; i < clips.Length; i++) clips[i] = Get($"silicone_pop_{i + 1}");
        return clips;
    }
}
