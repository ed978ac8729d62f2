using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;

namespace Zentopo.Game.UI;

/// <summary>
/// The rating dialog: a five-step star slider, a rate button and a close button. Low ratings go to
/// the feedback form, high ones to the store page; either way the player counts as having rated.
/// </summary>
public sealed class Dialog_Rate : BaseDialog
{
    /// <summary>Below this value (one to three stars) rating leads to the feedback form.</summary>
    public const float FeedbackBelow = 0.65f;

    public Slider? _sliderStar;
    public UISparkle? uiParticles;

    /// <summary>The five star marks lit up to the slider's value (set on the template).</summary>
    public Image[] stars = [];
    public Color starOn = new(1f, 0.78f, 0.3f);
    public Color starOff = new(0.85f, 0.86f, 0.9f);

    [NotSceneValue] public float previousRate;

    /// <summary>The address opened last (for the log and tests), or null.</summary>
    [NotSceneValue] public string? openedAddress;

    protected override void Start() => PaintStars();

    /// <summary>The next star step at or above <paramref name="value"/>.</summary>
    public static float Snap(float value) => value switch
    {
        <= 0.2f => 0.2f,
        <= 0.4f => 0.4f,
        <= 0.6f => 0.6f,
        <= 0.8f => 0.8f,
        _ => 1.0f,
    };

    public void OnValueChange(float value)
    {
        float snapped = Snap(value);
        if (previousRate < snapped) uiParticles?.Play();
        previousRate = snapped;
        if (_sliderStar is not null && _sliderStar.value != snapped) _sliderStar.value = snapped;
        PaintStars();
    }

    void PaintStars()
    {
        float v = _sliderStar?.value ?? 0f;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is not null) stars[i].color = v >= (i + 1) * 0.2f - 0.001f ? starOn : starOff;
    }

    public void RateOnclick()
    {
        var data = DataAPIController.Instance;
        if (data is not null)
        {
            var info = data.GetPlayerInfo();
            info.israte = true;
            data.UpdateInfo(info);
        }
        var links = GameConfig.Of(engine).Links;
        string address = (_sliderStar?.value ?? 0f) < FeedbackBelow ? links.FeedbackUrl : links.StoreUrl;
        DialogManager.Instance?.HideDialog(DialogIndex.DialogRate, () => Open(address));
    }

    void Open(string address)
    {
        openedAddress = address;
        var urls = engine.Services.Urls;
        if (urls is null) Debug.LogWarning("Rate: there is no address opener; the page was not opened.");
        else urls.OpenURL(address);
    }

    public void HideRate() => DialogManager.Instance?.HideDialog(DialogIndex.DialogRate, null);
}
