using System.Globalization;

namespace Zentopo.Harness;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public int Rounds { get; set; } = 2;
    public int Steady { get; set; } = Phases.Default.Steady;
    public bool Sound { get; set; } = true;
    public bool Visit { get; set; } = true;
    public List<string> Only { get; } = new();
    public string? Screenshot { get; set; }
}

/// <summary>
/// The whole-process harness. Without a mode it runs every scene against the reference and prints
/// the table; the modes are what it starts for each run:
///   toy SCENE | reference DRAWS TRIANGLES | visit     [--steady N] [--no-sound]
/// and for the table: [--rounds N] [--only SCENE]... [--no-visit]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = new Options();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": o.Rounds = Math.Max(1, Int(args[++i])); break;
                case "--steady": o.Steady = Math.Max(10, Int(args[++i])); break;
                case "--no-sound": o.Sound = false; break;
                case "--no-visit": o.Visit = false; break;
                case "--only": o.Only.Add(args[++i]); break;
                case "--screenshot": o.Screenshot = args[++i]; break;
                default: rest.Add(args[i]); break;
            }
        }
        var phases = Phases.Default with { Steady = o.Steady };
        return rest switch
        {
            ["toy", var scene] => ToyRun.Run(scene, phases, o.Sound),
            ["reference", var draws, var tris] => ReferenceRun.Run(Int(draws), long.Parse(tris, CultureInfo.InvariantCulture), phases.Warmup + o.Steady * 2, o.Screenshot),
            ["visit"] => ToyRun.Visit(o.Sound, phases.Warmup * 2),
            ["build-times"] => BuildTimes.Run(),
            ["meshes"] => MeshCensus.Run(),
            [] => Driver.Run(o),
            _ => Usage(),
        };
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static int Usage()
    {
        Console.Error.WriteLine("usage: harness [--rounds N] [--only SCENE]... [--steady N] [--no-sound] [--no-visit]");
        return 2;
    }
}
