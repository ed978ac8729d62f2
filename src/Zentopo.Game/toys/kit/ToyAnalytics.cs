using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.Toys.Kit;

/// <summary>The analytics a toy sends itself.</summary>
public static class ToyAnalytics
{
    /// <summary>
    /// The player switched the toy's model, skin or sheet: the play-type event with the current
    /// toy's name and the variant's name. Nothing without an analytics manager.
    /// </summary>
    public static void VariantChosen(string variant) =>
        AnalyticsMgr.Instance?.Analytics_SendEvent_TypePlay(GameSettingMgr.Instance?.nameLevelPlay ?? "", variant);
}
