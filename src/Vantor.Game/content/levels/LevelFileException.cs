namespace Vantor.Content;

/// <summary>A level file that cannot be used: names the file, the place in it and what is wrong.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string place, string problem, Exception? inner = null)
        : base($"{file}: {place}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Where in the file: a JSON path such as "pieces[3].size", or "line 12, column 4" for syntax errors.</summary>
    public string Place { get; }

    public string Problem { get; }
}
