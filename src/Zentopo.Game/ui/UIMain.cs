using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.UI;

/// <summary>The home scene's controller: a plain scene change for buttons bound to it, and the table of toy names.</summary>
public sealed class UIMain : SingletonComponent<UIMain>
{
    public const string DefaultName = "Dap Bong Den";

    static readonly string[] Names =
    [
        "Cong Tac", "Bong Bong", "Xoay", "Phao Hoa", "Cat Co", "Bi Sat", "Am thanh hoa tron", "Piano",
        "Boc Ngo", "Phi Dao", "Slime", "Pha Do Vat", "Song Nuoc", "Bi da", "Game Add 1", "Game Add 2",
        "Game Add 3", "Game Add 4", "Game Add 5", "Game Add 6", "Game Add 7", "Phi Tieu", "Rubic", "Nem Dia",
        "Number Puzzle", "Ngat Hoa", "Lau Kinh", "Viet Bang", "Ban Thung", "Nem Rac", "Dap Bong Den", "Golf",
        "Bam But Bi", "Breathe", "Lat Bai", "Domino", "Xep Mau", "Chem Qua", "Dong Dinh", "Ao Anh",
        "Cat Xa Bong", "Con lac Newton", "Fixget cube", "Snowball", "Got But Chi", "Pin Ball", "Rang Ca Sau",
    ];

    /// <summary>The toy name of a number from 1 to 47; every other number gives "Dap Bong Den".</summary>
    public static string ReturnName(int number) => number >= 1 && number <= Names.Length ? Names[number - 1] : DefaultName;

    /// <summary>Whether the table has an entry of its own for <paramref name="number"/>.</summary>
    public static bool HasName(int number) => number >= 1 && number <= Names.Length;

    public void Func_Load_Scene(ButtonUI buttonUI)
    {
        int index = buttonUI.numberScene;
        Interstitial(() => LoadingSceneMgr.Instance?.LoadSceneByIndex(index, null));
    }

    public void Func_Load_Scene(string nameLoad) => Interstitial(() => LoadingSceneMgr.Instance?.LoadSceneByName(nameLoad, null));

    static void Interstitial(Action then)
    {
        var ads = AdsControl.Instance;
        if (ads is null) then();
        else ads.Show_Interstitial(then);
    }
}
