/*
 * Hands the command-line arguments to BenchMain and returns its result as the exit code.
 */
namespace Velzo.Bench;

public static class Program
{
    public static int Main(string[] args) => BenchMain.Run(args);
}
