/*
 * Plays the pair-matching card toy by tapping cards and checks the deal, the scoring, the turning
 * back of a mismatch and which taps are ignored. Every step follows the same rhythm: tap a card,
 * then advance by Turn so its rotation has finished before the next tap. FaceDown and FaceUp judge
 * a card by its flag and its angle together, while nowCardCheck on the controller holds the open
 * card that waits for a partner and isChange tells whether a turn is running.
 */
using Zentopo.Game.Toys.Cards;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Cards;

public class CardMatchTests
{
    /// <summary>
    /// Slightly longer than one turn, so after advancing by it the rotation is surely over. A
    /// shorter wait would make the next tap fall into the turn, where it is ignored.
    /// </summary>
    const float Turn = CardTuning.TurnSeconds + 0.05f;

    static CardController Controller(ToyRig rig) => rig.Find<CardController>();

    static void Tap(ToyRig rig, Card card) => rig.Finger.Tap(rig.Screen(card.gameObject));

    /// <summary>
    /// Needs both the flag and the angle: a card still rotating has its flag set already but fails
    /// here and in FaceUp.
    /// </summary>
    static bool FaceDown(Card c) => !c.isOpen && MathF.Abs(c.transform.localEulerAngles.Y) < 0.01f;

    /// <summary>
    /// The outer Abs allows for rounding, the inner one for a half turn reported as either 180 or
    /// -180.
    /// </summary>
    static bool FaceUp(Card c) => c.isOpen && MathF.Abs(MathF.Abs(c.transform.localEulerAngles.Y) - 180f) < 0.5f;

    static void SolveBoard(ToyRig rig)
    {
        var c = Controller(rig);
        // ToList fixes the six pairs before the first tap, so the deal set off by the last match
        // cannot disturb the walk.
        foreach (var pair in c.cards.GroupBy(k => k.id).ToList())
        {
            // Each id occurs exactly twice, so First and Last are two different cards.
            var (a, b) = (pair.First(), pair.Last());
            Tap(rig, a);
            rig.Runner.Advance(Turn);
            Tap(rig, b);
            rig.Runner.Advance(Turn);
        }
    }

    [Fact]
    public void Twelve_cards_in_six_pairs_lie_face_down_at_twelve_different_places()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        Assert.Equal(12, c.cards.Count);
        Assert.Equal(12, c.points.Count);
        Assert.All(c.cards.GroupBy(k => k.id), g => Assert.Equal(2, g.Count()));
        Assert.Equal(Enumerable.Range(1, 6), c.cards.Select(k => k.id).Distinct().Order());
        Assert.Equal(12, c.cards.Select(k => k.transform.position).Distinct().Count());
        Assert.All(c.cards, k => Assert.True(FaceDown(k)));
        Assert.Empty(rig.Heard.Started);
    }

    [Fact]
    public void Solving_the_board_scores_six_and_deals_at_once_then_counts_on_to_twelve_and_deals_again()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        var places = c.cards.Select(k => k.transform.position).ToArray();

        SolveBoard(rig);

        Assert.Equal(6, c.number);
        Assert.Equal("6", c.numberText!.text);
        Assert.All(c.cards, k => Assert.True(FaceDown(k)));
        // Compares place by place in card order. The same twelve places are used again, so what
        // must differ is which card lies where.
        Assert.NotEqual(places, c.cards.Select(k => k.transform.position));
        Assert.Equal(12, c.cards.Select(k => k.transform.position).Distinct().Count());

        // Five pairs of the new deal: open and counted on, no deal yet.
        foreach (var pair in c.cards.GroupBy(k => k.id).Take(5).ToList())
        {
            Tap(rig, pair.First());
            rig.Runner.Advance(Turn);
            Tap(rig, pair.Last());
            rig.Runner.Advance(Turn);
        }
        // The score carries over from the first board: 6 + 5 = 11, with 5 pairs, so 10 cards,
        // lying open.
        Assert.Equal(11, c.number);
        Assert.Equal(10, c.cards.Count(FaceUp));
        // Groups come in the order their ids first appear in the list, so Last is the one pair
        // that Take(5) left out.
        var last = c.cards.GroupBy(k => k.id).Last().ToList();
        Tap(rig, last[0]);
        rig.Runner.Advance(Turn);
        Tap(rig, last[1]);
        rig.Runner.Advance(Turn);
        Assert.Equal(12, c.number);
        // The twelfth match completes the second board, so all cards are face down again at once,
        // including the ten that were open.
        Assert.All(c.cards, k => Assert.True(FaceDown(k)));
        Assert.Empty(rig.Heard.Started);
        Assert.Empty(rig.Haptics.Pulses);
    }

    [Fact]
    public void The_open_first_card_tapped_again_does_nothing()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        var first = c.cards[0];
        Tap(rig, first);
        rig.Runner.Advance(Turn);
        Tap(rig, first);
        rig.Runner.Advance(Turn);
        Assert.True(FaceUp(first));
        // The card is still the one waiting for a partner. Had it been matched with itself, the
        // score would be 1 and this reference gone.
        Assert.Same(first, c.nowCardCheck);
        Assert.False(c.isChange);
        Assert.Equal(0, c.number);
    }

    [Fact]
    public void Taps_during_a_turn_are_ignored()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        var (a, b) = (c.cards[0], c.cards[2]);
        Tap(rig, a);
        Tap(rig, b); // while the first card turns
        rig.Runner.Advance(Turn);
        Assert.True(FaceUp(a));
        Assert.True(FaceDown(b));
        Assert.Same(a, c.nowCardCheck);
    }

    [Fact]
    public void A_mismatch_turns_both_back_and_the_next_tap_is_taken_once_the_first_cards_turn_ends()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        var a = c.cards[0];
        var b = c.cards.First(k => k.id != a.id);
        var other = c.cards.First(k => k != a && k != b && k.id != a.id);
        Tap(rig, a);
        rig.Runner.Advance(Turn);
        Tap(rig, b);
        rig.Runner.Advance(Turn); // b is up: the two turn back
        // Only the flags are checked here: they drop as soon as the turn back starts, while the
        // angles are still on their way, so FaceDown would not hold yet.
        Assert.False(a.isOpen || b.isOpen);
        Assert.True(c.isChange);
        // The waiting card is forgotten when the turn back starts, but isChange keeps taps out
        // until it ends.
        Assert.Null(c.nowCardCheck);
        Tap(rig, other); // still turning back: ignored
        Assert.False(other.isOpen);

        rig.Runner.Advance(Turn);
        Assert.True(FaceDown(a) && FaceDown(b));
        Assert.False(c.isChange);
        Tap(rig, other);
        Assert.True(other.isOpen);
        Assert.Equal(0, c.number);
    }

    [Fact]
    public void A_tap_on_the_table_leaves_the_toy_playable()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        // Between the first two places of the top row: felt only.
        var gap = (c.points[0].position + c.points[1].position) / 2f;
        rig.Finger.Tap(rig.Screen(gap));
        // A tap that hits no card must not leave isChange set, or every later tap would be
        // ignored.
        Assert.False(c.isChange);
        Tap(rig, c.cards[5]);
        rig.Runner.Advance(Turn);
        Assert.True(FaceUp(c.cards[5]));
    }

    [Fact]
    public void Cards_all_left_at_the_default_id_match_one_another()
    {
        using var rig = new ToyRig(CardScene.SceneName);
        var c = Controller(rig);
        // With one id for all, cards 0 and 7 match whatever the deal gave them, which shows that
        // only the id is compared.
        foreach (var k in c.cards) k.id = 1;
        Tap(rig, c.cards[0]);
        rig.Runner.Advance(Turn);
        Tap(rig, c.cards[7]);
        rig.Runner.Advance(Turn);
        Assert.Equal(1, c.number);
        Assert.True(FaceUp(c.cards[0]) && FaceUp(c.cards[7]));
    }
}
