namespace LunchLine.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("LunchLine");
        return 0;
    }
}
