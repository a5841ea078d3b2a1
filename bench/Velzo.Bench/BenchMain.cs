namespace Velzo.Bench;

public static class BenchMain
{
    public static int Run(string[] args)
    {
        Console.WriteLine("benchmarks: none yet");
        return 0;
    }
}
