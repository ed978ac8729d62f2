/*
 * Builds the clip library twice with one seed, so that start-up cost shows apart from a warm
 * build, then times each recipe alone. The clips of the first build are written last, each with a
 * printed summary.
 */
using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;
using Zentopo.Game.Sounds;

namespace Zentopo.Bench;

/// <summary>Writes every library clip as a WAV file (for listening and spectrograms) and times each recipe.</summary>
public static class SoundRender
{
    public static void Run(string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var library = SoundLibrary.Build(seed);
        Console.WriteLine($"built {library.Length} clips in {watch.Elapsed.TotalMilliseconds:F0} ms (first run, with start-up)");
        watch.Restart();
        // The result is dropped; only the time matters.
        SoundLibrary.Build(seed);
        Console.WriteLine($"built again in {watch.Elapsed.TotalMilliseconds:F0} ms");
        foreach (var recipe in SoundLibrary.All)
        {
            watch.Restart();
            ClipSynth.Build(recipe, seed);
            Console.WriteLine($"  {recipe.Name,-22} {watch.Elapsed.TotalMilliseconds,7:F1} ms");
        }
        for (int i = 0; i < library.Length; i++)
        {
            var clip = library[i];
            WavFile.Write(Path.Combine(folder, clip.name + ".wav"), clip);
            // The loop flag comes from the recipe at the same index, so the library must keep the
            // order of SoundLibrary.All.
            Console.WriteLine(Zentopo.Testing.ClipMeasure.Summary(clip, SoundLibrary.All[i].Loop));
        }
    }
}
