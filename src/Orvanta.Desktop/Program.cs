namespace Orvanta.Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Orvanta: the window comes with a later step.");
        return 0;
    }
}
