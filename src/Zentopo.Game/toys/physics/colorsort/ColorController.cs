using System.Collections;
using System.Globalization;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.ColorSort;

/// <summary>
/// The colour sort: a row of shades of one colour, dealt in shuffled order; dragged into a smooth
/// run from strongest to weakest, the row chimes, the score goes up, the tiles rest for 2 s and a
/// new colour is dealt.
/// </summary>
public sealed class ColorController : SingletonComponent<ColorController>
{
    public CanvasGroup? canvasGroup;
    public Text? numberText;
    public AudioSource? audioSource;
    public AudioClip? audioComplete;

    /// <summary>The tiles in their sorted order.</summary>
    public List<ColorItem> colorItems = new();

    /// <summary>The goal strip: from the strongest shade ("_Color") to the weakest ("_Color2").</summary>
    public Material? ma_Gradient;

    /// <summary>Rows sorted since the scene started.</summary>
    [NotSceneValue] public int number;

    WaitForSeconds? _solvedWait;

    protected override void Start()
    {
        _solvedWait = new WaitForSeconds(ColorSortTuning.SolvedSeconds);
        OnReset();
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    /// <summary>Deals a new colour and shuffles the row.</summary>
    public void OnReset()
    {
        if (canvasGroup is not null) canvasGroup.blocksRaycasts = true;
        float r = Random.Range(0f, ColorSortTuning.ChannelTop);
        float g = Random.Range(0f, ColorSortTuning.ChannelTop);
        float b = Random.Range(0f, ColorSortTuning.ChannelTop);
        Deal(r, g, b);
    }

    /// <summary>
    /// Colours the strip and the tiles from channel values on a 0-255 scale: the largest channel
    /// falls by the same step from tile to tile, to a third of itself on the last of eight tiles.
    /// A tie for the largest leaves every colour as it was. Either way the row is shuffled.
    /// </summary>
    public void Deal(float r, float g, float b)
    {
        Colour(r, g, b);
        Shuffle();
    }

    void Colour(float r, float g, float b)
    {
        int top = r > g && r > b ? 0 : g > r && g > b ? 1 : b > r && b > g ? 2 : -1;
        if (top < 0) return;
        float m = top == 0 ? r : top == 1 ? g : b;
        int n = colorItems.Count;
        float h = m / 3f * 2f / 7f;
        var start = new Color(r / 255f, g / 255f, b / 255f, 1f);
        if (ma_Gradient is not null)
        {
            ma_Gradient.color = start;
            ma_Gradient.color2 = WithChannel(start, top, (m - h * (n - 1)) / 255f);
        }
        for (int i = 0; i < n; i++) colorItems[i].OnReset(WithChannel(start, top, (m - h * i) / 255f));
    }

    static Color WithChannel(Color c, int channel, float value) => channel switch
    {
        0 => new Color(value, c.g, c.b, 1f),
        1 => new Color(c.r, value, c.b, 1f),
        _ => new Color(c.r, c.g, value, 1f),
    };

    /// <summary>Each tile in turn goes to a random place in the row.</summary>
    void Shuffle()
    {
        int places = transform.childCount;
        foreach (var item in colorItems) item.transform.SetSiblingIndex(Random.Range(0, places));
    }

    /// <summary>After a drag: a row in sorted order chimes, scores and deals again after a rest.</summary>
    public void CheckComplete()
    {
        for (int i = 0; i < colorItems.Count; i++)
            if (colorItems[i].transform.GetSiblingIndex() != i) return;
        ToyFeedback.Press(this, () =>
        {
            if (audioSource is not null && audioComplete is not null) audioSource.PlayOneShot(audioComplete);
        });
        if (canvasGroup is not null) canvasGroup.blocksRaycasts = false;
        number++;
        if (numberText is not null) numberText.text = number.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(ResetColor());
    }

    IEnumerator ResetColor()
    {
        yield return _solvedWait;
        OnReset();
    }
}
