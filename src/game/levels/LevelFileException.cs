namespace DigRace.Game.Levels;

/// <summary>A level file that cannot be used. <see cref="Exception.Message"/> is one line: "file:line:column: what was expected".</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, int line, int column, string message)
        : base($"{file}:{line}:{column}: {message}")
    {
        File = file;
        Line = line;
        Column = column;
        Problem = message;
    }

    public string File { get; }

    /// <summary>1-based.</summary>
    public int Line { get; }

    /// <summary>1-based.</summary>
    public int Column { get; }

    /// <summary>What was expected, without the file and place.</summary>
    public string Problem { get; }

    public LevelFault Fault => new(File, Line, Column, Problem);
}
