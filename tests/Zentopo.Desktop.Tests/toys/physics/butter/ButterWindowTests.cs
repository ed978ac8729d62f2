using Zentopo.Game.Toys.Butter;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Butter;

/// <summary>The butter board in the real executable: a sweep along one row leaves finger dents there, the other rows stay smooth.</summary>
public sealed class ButterWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void A_sweep_dents_the_pieces_of_its_row_and_leaves_the_rest_smooth()
    {
        var pieces = ToyWindowRun.Layout(ButterScene.SceneName, 1, e =>
            e.FindObjectOfType<ButterController>()!.butterLines.SelectMany(l => l.butters).Select(b => b.transform.position).ToArray());
        int Index(int row, int column) => row * ButterTuning.Columns + column;
        // The sweep passes over every piece of the row: the board reads where the finger is each
        // frame, so a stroke that jumped across a piece between two frames would rightly miss it.
        var sweep = Enumerable.Range(0, ButterTuning.Columns).Select(c => pieces[Index(2, c)]).ToArray();
        var png = _run.Shoot(ButterScene.SceneName, 240, holdLast: false, sweep);

        for (int c = 0; c < ButterTuning.Columns; c++)
        {
            var dented = ToyWindowRun.Mean(png, pieces[Index(2, c)], 2);
            var smooth = ToyWindowRun.Mean(png, pieces[Index(0, c)], 2);
            Assert.True(smooth.r > 230 && smooth.g > 215 && smooth.b < 180, $"piece 1-{c + 1} is {smooth}, not a smooth butter top");
            Assert.True(dented.g < smooth.g - 12, $"piece 3-{c + 1} is {dented}, no finger dent (smooth {smooth})");
        }
    }
}
