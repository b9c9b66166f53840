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
            return RunServer(line);
        }
        return HeadlessRunner.Run(line, Console.Out);
    }

    private static int RunServer(CommandLine line)
    {
        // Not disposed: the exit handler may still fire after Run returns.
        var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cancel.Cancel();
        var options = new Vantor.Rooms.DedicatedServerOptions { Port = line.Port, MaxUsers = line.MaxUsers };
        return Vantor.Rooms.DedicatedServer.Run(options, Console.Out, cancel.Token);
    }
}
