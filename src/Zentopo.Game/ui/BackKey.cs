using Zentopo.Engine;

namespace Zentopo.Game.UI;

/// <summary>
/// Esc (or Backspace, or the gamepad's east button) as the back key: over a dialog it closes the dialog; in a toy it does what
/// the play view's home button does; on the home screen, and while a scene loads, nothing.
/// </summary>
public sealed class BackKey : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.Backspace) && !Input.GetButtonDown(GamepadButton.East)) return;
        Back();
    }

    public void Back()
    {
        var dialogs = FindObjectOfType<DialogManager>();
        if (dialogs?.currentDialog is { } open)
        {
            dialogs.HideDialog(open.index, null);
            return;
        }
        var views = FindObjectOfType<ViewMgr>();
        if (views?._nowView is PlayView play) play.OnHomeButton();
    }
}
