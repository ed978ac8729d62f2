using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.UI;

/// <summary>
/// Creates every view once from its template under "View/" and shows one at a time: the current
/// view fades out, then the next one fades in.
/// </summary>
public sealed class ViewMgr : SingletonComponent<ViewMgr>
{
    public const string TemplateFolder = "View/";

    /// <summary>Parent of all view instances (set on the scene object).</summary>
    public Transform? anchorView;

    [NotSceneValue] public Dictionary<ViewIndex, BaseView> dictionary_View = new();
    [NotSceneValue] public BaseView? _nowView;

    int _switches;

    /// <summary>True from a <see cref="SwitchView"/> call until the new view has faded in.</summary>
    public bool IsSwitching => _switches > 0;

    protected override void Awake()
    {
        var parent = anchorView ?? transform;
        foreach (var index in ViewConfig.viewIndices)
        {
            var template = Resources.Load(TemplateFolder + index);
            if (template is null) continue;
            var view = Instantiate(template, parent, false);
            view.SetActive(false);
            var baseView = view.GetComponent<BaseView>();
            if (baseView is null)
            {
                Debug.LogError($"ViewMgr: the template {TemplateFolder}{index} has no view component.");
                continue;
            }
            dictionary_View[index] = baseView;
        }
        SwitchView(ViewIndex.EmptyView, null, null);
    }

    /// <summary>The view created for <paramref name="index"/>, if any.</summary>
    public BaseView? GetView(ViewIndex index) => dictionary_View.GetValueOrDefault(index);

    public T? GetView<T>() where T : BaseView => dictionary_View.Values.OfType<T>().FirstOrDefault();

    public void SwitchView(ViewIndex viewIndex, ParamView? param, Action<object?>? callBack)
    {
        if (!dictionary_View.TryGetValue(viewIndex, out var next))
        {
            Debug.LogError($"ViewMgr: there is no view {viewIndex}.");
            callBack?.Invoke(null);
            return;
        }
        _switches++;
        void ShowNext()
        {
            _nowView = next;
            next.gameObject.SetActive(true);
            next.On_Setup(param);
            next.OnShow(data =>
            {
                _switches--;
                callBack?.Invoke(data);
            });
        }
        var old = _nowView;
        if (old is null)
        {
            ShowNext();
            return;
        }
        old.OnHide(() =>
        {
            old.gameObject.SetActive(false);
            ShowNext();
        });
    }
}
