namespace Vantor.App;

/// <summary>Entry point: parses the command line and boots the desktop, headless or server mode.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vantor");
        return 0;
    }
}
