namespace Korvo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args.Contains("ui-list")) UIListBench.Run();
        return 0;
    }
}
