namespace LunchLine.LoadTool; internal static class Program { private static int Main() { Console.WriteLine("load tool: not built yet"); return 0; } }
