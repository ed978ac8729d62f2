using System.Globalization;
using Zentopo.Engine.Services;

namespace Zentopo.StoreSoak;

/// <summary>
/// Usage: Zentopo.StoreSoak &lt;folder&gt; &lt;keys&gt;. Loads the store, then forever sets every key to
/// the next generation and saves, printing "saved N" after each save returns.
/// </summary>
public static class Program
{
    public const string Payload = "\"quoted\"\nline two\t😀 中文 \\ end";

    public static int Main(string[] args)
    {
        var store = SettingsStore.Open(args[0]);
        int keys = int.Parse(args[1], CultureInfo.InvariantCulture);
        int generation = store.GetInt("generation", 0);
        Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            generation++;
            for (int k = 0; k < keys; k++) store.SetString("key" + k.ToString(CultureInfo.InvariantCulture), generation.ToString(CultureInfo.InvariantCulture) + Payload);
            store.SetInt("generation", generation);
            if (!store.TrySave()) return 2;
            Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
