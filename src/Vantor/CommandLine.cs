/*
 * Turns the program's arguments into a typed object and holds the help text. Parse walks the list
 * once from left to right, with each option taking its value from the next argument, and stops at
 * the first problem with a FormatException meant for the user. Options not given keep the defaults
 * of their properties. Each option is checked by itself: Parse does not look at whether options
 * fit together. SceneList is separate and only formats scene names for display.
 */
using System.Globalization;

namespace Vantor.App;

/// <summary>The parsed command line. Unknown options and bad values are errors with a message, never ignored.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The defaults quoted here are plain text, so a change to a property's initial value or to a
    /// limit in Parse has to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: Vantor [options]

        Game:
          --scene NAME            start on a scene of the build list
          --difficulty LEVEL      Easy, Medium or Hard for this run only (nothing is stored)
          --bot                   let the driving bot play the level; in the lobby, join (or create) a
                                  "Bot" room and race in it
          --name NAME             player name for this run (not stored; bots default to Bot-<pid>)
          --players N             a bot that hosts a room starts the race once N players are in (default 2)
          --prefs DIR             keep preferences in DIR (headless runs default to a fresh temporary
                                  folder, removed at exit)
          --audio-out FILE        also write what the mixer plays to FILE (16-bit stereo WAV), with a
                                  window or headless
          --levels DIR            read the level files from DIR instead of the game's own (to try a
                                  level while writing it)

        Window:
          --windowed              open a window for this run (default: as last chosen in the options)
          --fullscreen            start in fullscreen for this run
          --size WxH              window size, e.g. 1600x900 (default 1280x720), fitted to the display
          --uncapped              lift the frame-rate cap (for measurements)
          --screenshot FILE       write a PNG of the frame after --frames N frames, then exit
          --frames N              frames to run before the screenshot or exit (default 120 with --screenshot);
                                  the closing frame-time figures leave out the first 30 frames when at
                                  least 60 ran ("warmUpFrames" says how many were left out)

        Headless:
          --headless              run without window or audio device; prints one JSON result line
          --seconds N             bound a headless run to N simulated seconds (default 120); while
                                  connected to a room server a run paces itself at 60 frames per wall second
          --car-trace FILE        write the player car's revs, jets and speed per frame to FILE (CSV)

        Server:
          --server                run a dedicated room server
          --port N                server port (default 5055; 0 picks a free one)
          --bind ADDRESS          address to listen on (default 0.0.0.0, every interface)
          --max-users N           concurrent-user limit (default 5000)
          --max-per-address N     connections from one address (default 16; loopback is exempt)
          --threads N             worker loops and sockets on the one port (default: the core count)
          --state-hold-ms N       send each player its room mates' states together, waiting up to N ms
                                  for a late one (default: no hold, each state relayed at once)
          --http-port N           also serve the ad document, offer pictures, house ads and /probe over HTTP on port N
          --idle-exit SECONDS     stop after this long without room clients or HTTP requests
          --announce FILE         write the ports and process id to FILE once listening (removed on exit)

          --help                  show this text
        """;

    /// <summary>The scenes <c>--scene</c> accepts, in build-list order, wrapped to the width of the usage text.</summary>
    public static string SceneList(IEnumerable<string> scenes, IEnumerable<string> windowOnly)
    {
        var text = new System.Text.StringBuilder("Scenes (--scene NAME):\n");
        Wrap(text, scenes);
        text.Append("  with a window also:\n");
        Wrap(text, windowOnly);
        // Trimming drops the last line break, so the caller decides what follows the list.
        return text.ToString().TrimEnd();
    }

    /// <summary>
    /// Fills lines greedily and never splits a name. Names start in the fifth column: three spaces
    /// of indent plus the space put before each name.
    /// </summary>
    private static void Wrap(System.Text.StringBuilder text, IEnumerable<string> names)
    {
        const int Width = 100;
        string line = "   ";
        foreach (string name in names)
        {
            // The extra 1 is that separating space. With 90 characters on the line a 9-letter name
            // still fits at exactly 100, while a 10-letter one starts a new line.
            if (line.Length + 1 + name.Length > Width)
            {
                text.Append(line).Append('\n');
                line = "   ";
            }
            line += " " + name;
        }
        // Writes the line still being filled, which the loop has not yet added.
        text.Append(line).Append('\n');
    }

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool Server { get; private set; }
    public string? Scene { get; private set; }
    public string? Difficulty { get; private set; }
    public bool Bot { get; private set; }
    /// <summary>
    /// Stored as an absolute path; null when --prefs is not given.
    /// </summary>
    public string? PreferencesFolder { get; private set; }
    /// <summary>The folder of level files for this run; null for the game's own.</summary>
    public string? LevelFolder { get; private set; }
    public string? Name { get; private set; }
    /// <summary>
    /// Parse accepts 1 to 4.
    /// </summary>
    public int Players { get; private set; } = 2;
    /// <summary>The window mode asked for on the command line (for this run only); null for the stored one.</summary>
    public bool? Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Uncapped { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? AudioOutPath { get; private set; }
    public string? CarTracePath { get; private set; }
    /// <summary>
    /// Null when not given, so the caller can tell a missing option from a chosen number.
    /// </summary>
    public int? Frames { get; private set; }
    public double Seconds { get; private set; } = 120;
    public int Port { get; private set; } = 5055;
    public int MaxUsers { get; private set; } = 5000;
    public int MaxPerAddress { get; private set; } = 16;
    /// <summary>
    /// Null when not given; an explicit value is at least 1.
    /// </summary>
    public int? Threads { get; private set; }
    /// <summary>
    /// Stays 0, meaning no hold, unless the option is given, and then lies between 1 and 1000.
    /// </summary>
    public int StateHoldMs { get; private set; }
    public string BindAddress { get; private set; } = "0.0.0.0";
    /// <summary>
    /// Null and 0 differ: null means the option was absent, while 0 is an accepted port number.
    /// </summary>
    public int? HttpPort { get; private set; }
    public int? IdleExitSeconds { get; private set; }
    public string? AnnounceFile { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message naming the bad option.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        // The index also moves inside Value, so an option's value is not read again as an option.
        // When an option is repeated, the last one wins: "--port 1 --port 2" gives 2.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                // Refusing text that starts with "--" catches a forgotten value: in "--scene
                // --bot" the error names --scene instead of taking "--bot" as the scene. A single
                // dash is let through, so "--frames -5" fails later, in Positive.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value.");
                }
                // Advances the loop's own index, so call this exactly once per option; a second
                // call would take the following argument.
                return args[++i];
            }
            // Accepts digits only: signs, spaces, separators and decimals are refused, as are 0
            // and anything too large for an int, such as 3000000000.
            int Positive(string text, string option) =>
                int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                    ? n
                    : throw new FormatException($"{option} needs a positive whole number, not '{text}'.");

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later in the list still throws.
                    line.Help = true;
                    break;
                case "--headless":
                    line.Headless = true;
                    break;
                case "--server":
                    line.Server = true;
                    break;
                case "--windowed":
                    // Shares one property with --fullscreen, so whichever comes last decides.
                    line.Fullscreen = false;
                    break;
                case "--fullscreen":
                    line.Fullscreen = true;
                    break;
                case "--uncapped":
                    line.Uncapped = true;
                    break;
                case "--bot":
                    line.Bot = true;
                    break;
                case "--name":
                    string name = Value().Trim();
                    // The length is tested after trimming, so a name of spaces only is refused as
                    // empty. Accented letters are refused too, since only ASCII passes.
                    line.Name = name.Length is > 0 and <= 20 && name.All(char.IsAsciiLetterOrDigit)
                        ? name
                        : throw new FormatException($"--name is 1 to 20 ASCII letters and digits, not '{name}'.");
                    break;
                case "--players":
                    int players = Positive(Value(), "--players");
                    line.Players = players <= 4 ? players : throw new FormatException($"--players is 1 to 4 (a room holds four), not {players}.");
                    break;
                case "--scene":
                    // Taken as typed; whether such a scene exists is not checked here.
                    line.Scene = Value();
                    break;
                case "--difficulty":
                    string level = Value();
                    // The match is case-sensitive, so "easy" is an error.
                    line.Difficulty = level is "Easy" or "Medium" or "Hard"
                        ? level
                        : throw new FormatException($"--difficulty is Easy, Medium or Hard, not '{level}'.");
                    break;
                case "--prefs":
                    // Resolved against the current folder at once, so a later change of folder
                    // cannot redirect it. The other path options do the same.
                    line.PreferencesFolder = Path.GetFullPath(Value());
                    break;
                case "--levels":
                    line.LevelFolder = Path.GetFullPath(Value());
                    break;
                case "--size":
                    string size = Value();
                    string[] parts = size.Split('x', 'X');
                    // "1600x900" gives two parts and "1x2x3" gives three, which fails here.
                    // "1600x" also gives two, but the second is empty and Positive refuses it.
                    if (parts.Length != 2)
                    {
                        throw new FormatException($"--size is WIDTHxHEIGHT, not '{size}'.");
                    }
                    line.Width = Positive(parts[0], "--size");
                    line.Height = Positive(parts[1], "--size");
                    break;
                case "--screenshot":
                    line.ScreenshotPath = Path.GetFullPath(Value());
                    break;
                case "--car-trace":
                    line.CarTracePath = Path.GetFullPath(Value());
                    break;
                case "--audio-out":
                    line.AudioOutPath = Path.GetFullPath(Value());
                    break;
                case "--frames":
                    line.Frames = Positive(Value(), "--frames");
                    break;
                case "--seconds":
                    string seconds = Value();
                    // Decimals and exponents are allowed, so "1e3" means 1000. NaN fails the
                    // comparison with 0; infinity passes it, hence the separate finite test.
                    line.Seconds = double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
                        ? s
                        : throw new FormatException($"--seconds needs a positive number, not '{seconds}'.");
                    break;
                case "--port":
                    string portText = Value();
                    // No lower bound is needed, because NumberStyles.None already refuses a minus
                    // sign; 0 is accepted.
                    line.Port = int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535
                        ? port
                        : throw new FormatException($"--port needs a port number from 0 to 65535, not '{portText}'.");
                    break;
                case "--http-port":
                    string http = Value();
                    line.HttpPort = int.TryParse(http, NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h <= 65535
                        ? h
                        : throw new FormatException($"--http-port needs a port number from 0 to 65535, not '{http}'.");
                    break;
                case "--idle-exit":
                    line.IdleExitSeconds = Positive(Value(), "--idle-exit");
                    break;
                case "--announce":
                    line.AnnounceFile = Path.GetFullPath(Value());
                    break;
                case "--bind":
                    string bind = Value();
                    // Parsed only to test it; the text itself is kept. IPv6 addresses pass as
                    // well, but host names do not.
                    line.BindAddress = System.Net.IPAddress.TryParse(bind, out _)
                        ? bind
                        : throw new FormatException($"--bind needs an IP address, not '{bind}'.");
                    break;
                case "--max-users":
                    line.MaxUsers = Positive(Value(), "--max-users");
                    break;
                case "--max-per-address":
                    line.MaxPerAddress = Positive(Value(), "--max-per-address");
                    break;
                case "--threads":
                    line.Threads = Positive(Value(), "--threads");
                    break;
                case "--state-hold-ms":
                    // Positive has already refused 0, so no hold can only be had by leaving the
                    // option out. The pattern names the number and caps it: 1000 passes, 1001
                    // throws.
                    line.StateHoldMs = Positive(Value(), "--state-hold-ms") is var hold and <= 1000
                        ? hold
                        : throw new FormatException("--state-hold-ms needs a number of milliseconds up to 1000.");
                    break;
                default:
                    // Stray words land here as well, and so does "--port=80", since a value must
                    // be a separate argument.
                    throw new FormatException($"Unknown option '{arg}'. Try --help.");
            }
        }
        return line;
    }
}
