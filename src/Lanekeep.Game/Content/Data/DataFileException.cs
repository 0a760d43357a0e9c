namespace Lanekeep.Game.Content.Data;

/// <summary>A content file that cannot be used, with the file and the field at fault: "file: field: problem".</summary>
public class DataFileException : Exception
{
    public DataFileException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}
