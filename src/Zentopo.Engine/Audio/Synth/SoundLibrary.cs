namespace Zentopo.Engine.Audio.Synth;

/// <summary>How one library clip is made: its name, the longest it may be, and whether it loops.</summary>
public sealed record ClipRecipe(string Name, float MaxSeconds, bool Loop, int Channels, Func<SynthRandom, float[]> Make);

/// <summary>
/// The game's sounds, synthesised from a seed: the same seed always gives the same samples.
/// Every clip is 48 kHz; ambient loops are stereo and loop without a gap or a click.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>The ambient loops of the sound mixer, in its order.</summary>
    public static readonly string[] AmbientNames = ["ambient_sea", "ambient_rain", "ambient_fire", "ambient_river", "ambient_bird", "ambient_star", "ambient_keyboard"];

    /// <summary>Xylophone notes: a major scale from C5 to C6.</summary>
    public static readonly float[] XylophoneScale = [523.25f, 587.33f, 659.25f, 698.46f, 783.99f, 880.00f, 987.77f, 1046.50f];

    public const int SiliconePopVariants = 4;

    readonly Dictionary<string, AudioClip> _clips;

    SoundLibrary(Dictionary<string, AudioClip> clips, int seed)
    {
        _clips = clips;
        Seed = seed;
    }

    public int Seed { get; }

    public IReadOnlyCollection<string> Names => _clips.Keys;

    public IEnumerable<AudioClip> All => _clips.Values;

    public AudioClip this[string name] => _clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No clip named '{name}' in the sound library.");

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Every recipe, in library order.</summary>
    public static IReadOnlyList<ClipRecipe> Recipes { get; } = SoundRecipes.All();

    static readonly Lazy<SoundLibrary> s_default = new(() => Build(1), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The library every engine in this process shares, made on first use (seed 1). Clips are immutable.</summary>
    public static SoundLibrary Default => s_default.Value;

    /// <summary>Makes every clip.</summary>
    public static SoundLibrary Build(int seed = 1)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var r in Recipes) clips[r.Name] = BuildClip(r, seed);
        return new SoundLibrary(clips, seed);
    }

    /// <summary>Makes one clip. Each clip draws from its own stream, so it does not depend on the others.</summary>
    public static AudioClip BuildClip(ClipRecipe recipe, int seed)
    {
        var rng = new SynthRandom(((ulong)(uint)seed << 32) ^ NameHash(recipe.Name));
        var data = recipe.Make(rng);
        for (int i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
        return AudioClip.Adopt(recipe.Name, data, recipe.Channels, Dsp.Rate);
    }

    /// <summary>Registers every clip as a resource "Audio/&lt;name&gt;".</summary>
    public void RegisterResources(ResourceLibrary resources)
    {
        foreach (var (name, clip) in _clips) resources.Register("Audio/" + name, () => clip);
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
