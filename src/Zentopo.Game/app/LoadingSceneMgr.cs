using System.Collections;
using System.Globalization;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;

namespace Zentopo.Game.App;

/// <summary>
/// Every change of scene goes through here: the loading panel comes up at "10%", the scene loads in
/// the background as the only scene, then the bar runs to 100 % over <see cref="timeChange"/>
/// seconds (1.5 on the first load of a launch, 0.5 later) before the callback runs and the panel
/// hides.
/// </summary>
public sealed class LoadingSceneMgr : SingletonComponent<LoadingSceneMgr>
{
    public const float FirstFillSeconds = 1.5f;
    public const float LaterFillSeconds = 0.5f;
    public const float StartAmount = 0.1f;

    public GameObject? uiObject;
    public Image? loadingProgressImage;
    public Text? progressLB;
    public Text? tipLB;
    public RectTransform? _title;
    public RectTransform? _logo;

    [NotSceneValue] public bool isStart;
    [NotSceneValue] public float timeChange = LaterFillSeconds;

    /// <summary>The displayed progress of the load running last (0 to 1).</summary>
    [NotSceneValue] public float amout;

    int _running;

    /// <summary>True while at least one load (or its final fill) is running.</summary>
    public bool IsLoading => _running > 0;

    /// <summary>Puts the logo halfway between the title and the progress bar (vertically, in the logo's parent space).</summary>
    protected override void Start()
    {
        if (_logo is null || _title is null || loadingProgressImage is null) return;
        var parent = _logo.parent;
        float Y(Transform t) => parent is null ? t.position.Y : parent.InverseTransformPoint(t.position).Y;
        var p = _logo.localPosition;
        _logo.localPosition = new System.Numerics.Vector3(p.X, (Y(_title) + Y(loadingProgressImage.transform)) / 2f, p.Z);
    }

    public void LoadSceneByIndex(int indexScene, Action? callBack) => StartCoroutine(LoadSceneByIndexProgress(indexScene, callBack));

    public void LoadSceneByName(string nameScene, Action? callBack) => StartCoroutine(LoadSceneByNameProgress(nameScene, callBack));

    IEnumerator LoadSceneByIndexProgress(int indexScene, Action? callBack) =>
        Progress(() => SceneManager.LoadSceneAsync(indexScene), $"build index {indexScene}", callBack, byIndex: true);

    IEnumerator LoadSceneByNameProgress(string nameScene, Action? callBack) =>
        Progress(() => SceneManager.LoadSceneAsync(nameScene), $"'{nameScene}'", callBack, byIndex: false);

    IEnumerator Progress(Func<AsyncOperation?> startLoad, string what, Action? callBack, bool byIndex)
    {
        timeChange = isStart ? LaterFillSeconds : FirstFillSeconds;
        isStart = true;
        _running++;
        uiObject?.SetActive(true);
        var operation = startLoad();
        SetProgress(StartAmount);
        if (operation is null)
        {
            // Nothing to load: the current scene stays, and so does the caller's state.
            Debug.LogError($"LoadingSceneMgr: the scene {what} cannot be loaded.");
            Finish();
            yield break;
        }
        while (!operation.isDone) yield return null;

        amout = StartAmount;
        this.TweenFloat(StartAmount, 1f, timeChange, v =>
        {
            amout = v;
            SetProgress(v);
        }).OnComplete(() =>
        {
            try
            {
                callBack?.Invoke();
            }
            finally
            {
                if (byIndex) Debug.Log("Loading Scene Complete!");
                Finish();
            }
        });
    }

    void Finish()
    {
        _running = Math.Max(0, _running - 1);
        uiObject?.SetActive(false);
    }

    void SetProgress(float value)
    {
        if (progressLB is not null)
            progressLB.text = MathF.Round(value * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (loadingProgressImage is not null) loadingProgressImage.fillAmount = value;
    }
}
