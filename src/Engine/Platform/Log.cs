namespace FarmFactory.Engine;

// Placeholder until the platform services land.
public static class Log
{
    public static void Info(string m) => Console.WriteLine(m);
    public static void Warning(string m) => Console.Error.WriteLine("[warning] " + m);
    public static void Error(string m) => Console.Error.WriteLine("[error] " + m);
    public static void Exception(Exception e) => Console.Error.WriteLine("[error] " + e);
}
