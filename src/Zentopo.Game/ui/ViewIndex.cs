namespace Zentopo.Game.UI;

/// <summary>The full-screen views of the frame (the values are fixed; they are not consecutive).</summary>
public enum ViewIndex
{
    EmptyView = 0,
    StartView = 1,
    PlayView = 7,
}

/// <summary>Which views exist, in the order they are created.</summary>
public static class ViewConfig
{
    public static readonly IReadOnlyList<ViewIndex> viewIndices = [ViewIndex.EmptyView, ViewIndex.StartView, ViewIndex.PlayView];
}

/// <summary>Base of view parameters; no view takes one yet.</summary>
public class ParamView
{
}
