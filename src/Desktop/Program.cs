namespace ConvoyRush.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.Error.WriteLine("Convoy Rush: the desktop window is not built yet.");
        return 1;
    }
}
