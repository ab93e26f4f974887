namespace Tarnwick.App;

public static class AppMain
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("Tarnwick: not built yet.");
        return 1;
    }
}
