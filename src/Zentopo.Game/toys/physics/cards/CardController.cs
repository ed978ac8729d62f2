using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Cards;

/// <summary>
/// The memory game: a tap turns a face-down card up, a second tap a second card; a pair stays
/// open and scores, two different pictures turn back down. Every sixth match the cards close and
/// are dealt to new places. Taps are ignored while a card turns. Silent, with no pulse.
/// </summary>
public sealed class CardController : Component
{
    public static readonly Vector3 FaceUp = new(0f, 180f, 0f);

    /// <summary>Declared for the scene; the tap ray is not limited by them.</summary>
    public float _rangeCheck = float.PositiveInfinity;
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public List<Card> cards = new();
    public List<Transform> points = new();
    public Camera? mainCamera;
    public Text? numberText;

    /// <summary>A turn is running: taps are ignored.</summary>
    [NotSceneValue] public bool isChange;

    /// <summary>The first card of the current pair.</summary>
    [NotSceneValue] public Card? nowCardCheck;

    /// <summary>Matches since the scene started.</summary>
    [NotSceneValue] public int number;

    readonly List<Transform> _places = new();

    protected override void Start()
    {
        AdsControl.Instance?.Show_Banner_OnGame();
        OnReset();
    }

    /// <summary>Every card face down at a random place of its own.</summary>
    void OnReset()
    {
        _places.Clear();
        _places.AddRange(points);
        foreach (var card in cards)
        {
            if (_places.Count == 0) break;
            int i = Random.Range(0, _places.Count);
            card.transform.position = _places[i].position;
            card.OnReset();
            _places.RemoveAt(i);
        }
    }

    protected override void Update()
    {
        if (isChange || !Input.GetMouseButtonDown(0)) return;
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, float.PositiveInfinity, Physics.DefaultRaycastLayers, out var hit)) return;
        // The table and anything else without a card: nothing to turn, and taps go on being read.
        if (!hit.transform!.TryGetComponent<Card>(out var card)) return;
        Tap(card);
    }

    /// <summary>A tap on a card (kept out of <see cref="Update"/>: the turns' callbacks would make every frame allocate).</summary>
    void Tap(Card card)
    {
        isChange = true;
        if (card == nowCardCheck || card.isOpen)
        {
            isChange = false;
            return;
        }
        if (nowCardCheck is null)
        {
            nowCardCheck = card;
            card.isOpen = true;
            card.transform.TweenLocalRotate(FaceUp, CardTuning.TurnSeconds).OnComplete(() => isChange = false);
            return;
        }
        var first = nowCardCheck;
        nowCardCheck = null;
        card.isOpen = true;
        card.transform.TweenLocalRotate(FaceUp, CardTuning.TurnSeconds).OnComplete(() => Compare(first, card));
    }

    void Compare(Card first, Card second)
    {
        if (first.id == second.id)
        {
            isChange = false;
            number++;
            if (numberText is not null) numberText.text = number.ToString(CultureInfo.InvariantCulture);
            if (number % CardTuning.DealEvery == 0) OnReset();
            return;
        }
        first.isOpen = false;
        second.isOpen = false;
        first.transform.TweenLocalRotate(Vector3.Zero, CardTuning.TurnSeconds).OnComplete(() => isChange = false);
        second.transform.TweenLocalRotate(Vector3.Zero, CardTuning.TurnSeconds);
    }
}
