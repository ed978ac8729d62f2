/*
 * Checks that JsonLinesFile keeps to its size limit by rotating into numbered older files, without
 * splitting or reordering lines.
 */
using Zentopo.Engine;
using Zentopo.Game.Services;

namespace Zentopo.Game.Tests.Services;

public sealed class JsonLinesFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zentopo-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_file_past_its_limit_rotates_and_keeps_whole_lines()
    {
        var log = new EngineLog();
        var file = new JsonLinesFile(Path.Combine(_dir, "events.jsonl"), log, maxBytes: 200);

        for (int i = 0; i < 40; i++) Assert.True(file.Append(w => w.WriteNumber("n", i)));

        Assert.True(new FileInfo(file.Path).Length <= 200);
        // Read from oldest to newest, RotatedPath(3) down to the live file, so the numbers come
        // out in writing order.
        var numbers = new[] { file.RotatedPath(3), file.RotatedPath(2), file.RotatedPath(1), file.Path }
            .Where(File.Exists)
            .SelectMany(File.ReadAllLines)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32())
            .ToList();
        // Old lines may be dropped, but the kept ones must be an unbroken run ending in 39: 25
        // kept lines would be 15 to 39.
        Assert.Equal(Enumerable.Range(40 - numbers.Count, numbers.Count), numbers);
        Assert.False(File.Exists(file.RotatedPath(4)));
    }
}
