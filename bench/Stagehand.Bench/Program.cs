namespace Stagehand.Bench;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("benchmarks: not written yet");
        return 0;
    }
}
