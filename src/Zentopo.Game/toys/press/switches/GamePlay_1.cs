using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.UI;

namespace Zentopo.Game.Toys.Switches;

/// <summary>
/// The switch wall's controller: a tap on a switch sends it "Do_Action". Taps over the interface are
/// ignored (see <see cref="Action_Raycast"/>).
/// </summary>
public sealed class GamePlay_1 : Action_Raycast
{
    /// <summary>
    /// Where the clacks play when the frame's sound player is not loaded (the scene opened on its
    /// own, as in tests): the same rule, sound only while it is on.
    /// </summary>
    public AudioSource? audioSource;

    Action<RaycastHit>? _onHit;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        _onHit ??= OnHit;
        Raycast_Check(_onHit);
    }

    static void OnHit(RaycastHit hit) => hit.transform?.gameObject.SendMessage("Do_Action");

    /// <summary>
    /// Goes home the way the play view's home button does (interstitial offer, sound handlers
    /// cleared, home view, time-played event, home scene behind the loading panel). It never loads
    /// the boot scene: that would start a second boot object beside the kept one.
    /// </summary>
    public void HomeBtn() => ViewMgr.Instance?.GetView<PlayView>()?.OnHomeButton();

    /// <summary>Plays a switch's clip once through the frame's sound player, while sound is on.</summary>
    public static void Play_Audio_Effect(Component from, AudioClip? clip)
    {
        if (clip is null) return;
        var player = SoundBase.Instance;
        if (player is not null && player.m_audioSource is not null)
        {
            player.Play_Audio_Effect(clip);
            return;
        }
        if (!(GameSettingMgr.Instance?.isSoundOn ?? true)) return;
        var own = from.engine.FindObjectOfType<GamePlay_1>()?.audioSource;
        own?.PlayOneShot(clip);
    }
}
