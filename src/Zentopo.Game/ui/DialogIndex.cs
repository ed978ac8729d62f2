namespace Zentopo.Game.UI;

/// <summary>The pop-up dialogs of the frame.</summary>
public enum DialogIndex
{
    DialogMessage = 1,
    DialogRate = 2,
    DialogSettings = 3,
}

/// <summary>Which dialogs exist, in the order they are created.</summary>
public static class DialogConfig
{
    public static readonly IReadOnlyList<DialogIndex> indices = [DialogIndex.DialogRate, DialogIndex.DialogMessage, DialogIndex.DialogSettings];
}

/// <summary>Base of dialog parameters.</summary>
public class DialogParam
{
}

/// <summary>What the message dialog shows: a title, a body and, when <see cref="callBack"/> is set, an action button.</summary>
public class DialogMessageParam : DialogParam
{
    public string _title = "";
    public string _bodyText = "";
    public Action? callBack;
}
