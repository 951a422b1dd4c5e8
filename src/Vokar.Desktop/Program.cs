namespace Vokar.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopCommandLine.Run(args, DesktopApp.Run);
}
