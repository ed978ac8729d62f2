namespace Zentopo.Engine.Audio.Synth;

/// <summary>How one synthesised clip is made: its name, the longest it may be, whether it loops, and its generator.</summary>
public sealed record ClipRecipe(string Name, float MaxSeconds, bool Loop, int Channels, Func<SynthRandom, float[]> Make);

/// <summary>Makes clips from recipes. The same recipe and seed always give the same samples.</summary>
public static class ClipSynth
{
    /// <summary>
    /// Makes one clip at <see cref="Dsp.Rate"/>. Each clip draws from its own random stream
    /// (seeded by the seed and the clip's name), so it does not depend on any other clip.
    /// </summary>
    public static AudioClip Build(ClipRecipe recipe, int seed)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var rng = new SynthRandom(((ulong)(uint)seed << 32) ^ NameHash(recipe.Name));
        var data = recipe.Make(rng);
        for (int i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
        return AudioClip.Adopt(recipe.Name, data, recipe.Channels, Dsp.Rate);
    }

    static ulong NameHash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
