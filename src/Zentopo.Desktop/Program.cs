namespace Zentopo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("zentopo " + typeof(Program).Assembly.GetName().Version);
        return 0;
    }
}
