using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Bench;

/// <summary>Writes every library clip as a WAV file (for listening and spectrograms) and times each recipe.</summary>
public static class SoundRender
{
    public static void Run(string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var library = SoundLibrary.Build(seed);
        Console.WriteLine($"built {library.Names.Count} clips in {watch.Elapsed.TotalMilliseconds:F0} ms (first run, with start-up)");
        watch.Restart();
        SoundLibrary.Build(seed);
        Console.WriteLine($"built again in {watch.Elapsed.TotalMilliseconds:F0} ms");
        foreach (var recipe in SoundLibrary.Recipes)
        {
            watch.Restart();
            SoundLibrary.BuildClip(recipe, seed);
            Console.WriteLine($"  {recipe.Name,-22} {watch.Elapsed.TotalMilliseconds,7:F1} ms");
        }
        foreach (var clip in library.All)
        {
            WavFile.Write(Path.Combine(folder, clip.name + ".wav"), clip);
            Console.WriteLine($"{clip.name,-22} {clip.length,6:F2} s  {clip.channels} ch");
        }
    }
}
