namespace Vantor.App;

/// <summary>Entry point: parses the command line and boots the desktop, headless or server mode.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (line.Server)
        {
            Console.Error.WriteLine("The dedicated room server is not part of this build yet.");
            return 1;
        }
        return HeadlessRunner.Run(line, Console.Out);
    }
}
