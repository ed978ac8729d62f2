using BenchmarkDotNet.Running;

namespace Zentopo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zentopo.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
