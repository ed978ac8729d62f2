/*
 * Plays the butter board with simulated fingers and checks which pieces get marked, what is heard
 * and felt, and how the counters move. Each test opens its own ToyRig on the scene, picks a piece
 * by row and column, turns it into a screen point and reads the outcome from the pieces'
 * _butterData and the controller. Two counters run in opposite ways: NumberAll grows with each
 * mark and survives a reset, while Number_Total holds the pieces still unmarked and returns to 35.
 */
using System.Numerics;
using Zentopo.Game.Toys.Butter;
using ButterPiece = Zentopo.Game.Toys.Butter.Butter;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Butter;

public class ButterTests
{
    static ButterController Board(ToyRig rig) => rig.Find<ButterController>();
    static ButterPiece Piece(ToyRig rig, int row, int column) => Board(rig).butterLines[row].butters[column];
    static Vector2 At(ToyRig rig, int row, int column) => rig.Screen(Piece(rig, row, column).gameObject);
    /// <summary>
    /// Recounts the marks from the pieces' own flags, so it can be held against the controller's
    /// counters instead of repeating them.
    /// </summary>
    static int Touched(ToyRig rig) => Board(rig).butterLines.Sum(l => l.butters.Count(b => b._butterData.isHit));

    [Fact]
    public void A_finger_held_still_marks_its_piece_once_and_nothing_after_the_frame_it_arrived()
    {
        using var rig = new ToyRig(ButterScene.SceneName);
        var piece = Piece(rig, 2, 3);
        rig.Finger.Down(At(rig, 2, 3));
        rig.Runner.Step(20);
        rig.Finger.Up();
        Assert.True(piece._butterData.isHit);
        Assert.Contains(piece._butterData._spriteRenderer!.sprite, piece._butterData.m_SpriteEnd);
        // The finger rests for 20 frames, yet there is one pop, one pulse and one count: a marked
        // piece ignores further touches.
        Assert.Equal((1, 1, 1), (rig.Pops, rig.Haptics.Pulses.Count, Board(rig).NumberAll));
        Assert.Equal("1", Board(rig)._txtShow!.text);
        Assert.Equal(34, Board(rig).Number_Total);
    }

    [Fact]
    public void A_moving_finger_marks_every_piece_it_passes()
    {
        using var rig = new ToyRig(ButterScene.SceneName);
        // Thirty frames over six column gaps is about five frames a gap, close enough that no
        // piece is jumped over.
        rig.Finger.Drag(At(rig, 1, 0), At(rig, 1, 6), frames: 30);
        Assert.All(Board(rig).butterLines[1].butters, b => Assert.True(b._butterData.isHit));
        Assert.Equal(7, Touched(rig));
        Assert.Equal(7, rig.Pops);
    }

    [Fact]
    public void Two_fingers_in_one_frame_each_mark_their_own_piece()
    {
        using var rig = new ToyRig(ButterScene.SceneName);
        // Both positions are set before the presses, so the single Step sees two fingers arriving
        // together. Button 0 goes with Pointer and button 2 with SecondFinger.
        rig.Runner.Input.Pointer = At(rig, 0, 0);
        rig.Runner.Input.SecondFinger = At(rig, 4, 6);
        rig.Runner.Input.Press(0);
        rig.Runner.Input.Press(2);
        rig.Runner.Step();
        Assert.True(Piece(rig, 0, 0)._butterData.isHit);
        Assert.True(Piece(rig, 4, 6)._butterData.isHit);
        Assert.Equal(2, rig.Pops);
    }

    [Fact]
    public void The_last_piece_resets_the_board_a_second_later_touches_in_that_second_change_nothing_and_the_counter_keeps_growing()
    {
        using var rig = new ToyRig(ButterScene.SceneName);
        var board = Board(rig);
        foreach (var line in board.butterLines)
            foreach (var b in line.butters) b.OnHit();
        Assert.Equal(35, board.NumberAll);
        rig.Runner.Advance(0.5f);
        // Starts half a second into the one-second wait, while all 35 pieces are still marked, so
        // neither count may move.
        rig.Finger.Drag(At(rig, 2, 0), At(rig, 2, 6), frames: 10);
        Assert.Equal(35, board.NumberAll);
        Assert.Equal(35, Touched(rig));

        rig.Runner.Advance(0.5f);
        Assert.Equal(0, Touched(rig));
        Assert.Equal(35, board.Number_Total);
        Assert.All(board.butterLines.SelectMany(l => l.butters), b => Assert.Contains(b._butterData._spriteRenderer!.sprite, b._butterData.m_SpriteStart));

        rig.Finger.Tap(At(rig, 0, 0));
        // The total runs on across the reset: 35 from the first board plus this tap gives 36.
        Assert.Equal(36, board.NumberAll);
        Assert.Equal("36", board._txtShow!.text);
    }

    [Fact]
    public void With_sound_and_vibration_off_pieces_still_change_in_silence()
    {
        using var rig = new ToyRig(ButterScene.SceneName, sound: false, vibration: false);
        rig.Finger.Drag(At(rig, 3, 0), At(rig, 3, 6), frames: 30);
        Assert.Equal(7, Touched(rig));
        Assert.Equal(0, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
