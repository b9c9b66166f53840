/*
 * Locates a font file by running fontconfig's fc-match once per pattern, in order, and returning
 * the first answer that passes Accept. Run turns a missing program, a timeout or a failing exit
 * code into null, and Accept turns null into null, so the loop just moves on to the next pattern.
 */
using System.Diagnostics;

namespace Vantor.Desktop.Fonts;

/// <summary>Finds a system TrueType font through fontconfig.</summary>
internal static class FontLocator
{
    private static readonly string[] Patterns = { "sans-serif:style=Regular", "DejaVu Sans" };

    /// <summary>Path of a TrueType or OpenType sans font, or null when fontconfig is missing or finds none.</summary>
    public static string? FindSans()
    {
        foreach (string pattern in Patterns)
        {
            string? path = Accept(Run("fc-match", "-f", "%{file}", pattern));
            if (path is not null)
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>The path when it names an existing file raylib can load (.ttf or .otf).</summary>
    internal static string? Accept(string? candidate)
    {
        if (string.IsNullOrWhiteSpace(candidate))
        {
            return null;
        }
        string path = candidate.Trim();
        string extension = Path.GetExtension(path);
        // fc-match can answer with other formats, such as a .ttc collection, so the extension is
        // checked as well as the file's existence.
        bool loadable = extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase);
        return loadable && File.Exists(path) ? path : null;
    }

    private static string? Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            // Reading starts before the wait, because a child that fills the output pipe would
            // otherwise block and never exit.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when the program is not installed, which here
            // counts as no font found.
            return null;
        }
    }
}
