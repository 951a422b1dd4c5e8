namespace Vokar.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Vokar");
        return 0;
    }
}
