using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.UI;

/// <summary>
/// A toy button of the home view: offers an interstitial, then switches to the play view, notes
/// the toy and its start time, reports the start and loads the toy's scene.
/// </summary>
public sealed class ButtonUI : Component
{
    /// <summary>The toy's name: analytics id, current toy, and scene name when <see cref="numberScene"/> is -1.</summary>
    public string nameChange = "";

    /// <summary>Build index of the toy's scene, or -1 to load by <see cref="nameChange"/>.</summary>
    public int numberScene = -1;

    [NotSceneValue] public Button? btn_Scene;

    bool _waiting;

    protected override void Start()
    {
        btn_Scene = GetComponent<Button>();
        btn_Scene?.onClick.AddListener(OnPress);
    }

    /// <summary>
    /// A press. Ignored while views switch, a scene loads or this button's own ad is up, so double
    /// presses open the toy once.
    /// </summary>
    public void OnPress()
    {
        if (_waiting || ViewMgr.Instance is { IsSwitching: true } || LoadingSceneMgr.Instance is { IsLoading: true }) return;
        var ads = AdsControl.Instance;
        _waiting = true;
        if (ads is null) Then();
        else ads.Show_Interstitial(Then);
    }

    void Then()
    {
        _waiting = false;
        BeginPlay(nameChange, Time.time);
        var loader = LoadingSceneMgr.Instance;
        if (numberScene == -1) loader?.LoadSceneByName(nameChange, null);
        else loader?.LoadSceneByIndex(numberScene, null);
    }

    /// <summary>
    /// What opening a toy does before its scene loads: the play view comes in, the toy and its start
    /// time are noted, and the start is reported.
    /// </summary>
    public static void BeginPlay(string nameChange, float now)
    {
        ViewMgr.Instance?.SwitchView(ViewIndex.PlayView, null, null);
        var settings = GameSettingMgr.Instance;
        if (settings is not null)
        {
            settings.timeStartLevel = now;
            settings.nameLevelPlay = nameChange;
        }
        AnalyticsMgr.Instance?.Analytics_SendEvent_LevelStart(nameChange);
    }
}

/// <summary>A plainer scene-changing button: interstitial, then load; no view switch, no analytics.</summary>
public sealed class ButtonIcon : Component
{
    public int numberSceneChange = -1;
    public string nameSceneChange = "-1";
    public Button? btn_Scene;

    protected override void Start() => btn_Scene?.onClick.AddListener(OnPress);

    public void OnPress()
    {
        void Then()
        {
            var loader = LoadingSceneMgr.Instance;
            if (numberSceneChange == -1) loader?.LoadSceneByName(nameSceneChange, null);
            else loader?.LoadSceneByIndex(numberSceneChange, null);
        }
        var ads = AdsControl.Instance;
        if (ads is null) Then();
        else ads.Show_Interstitial(Then);
    }
}
