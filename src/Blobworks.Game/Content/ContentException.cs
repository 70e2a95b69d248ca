namespace Blobworks.Game.Content;

/// <summary>A designer data file that cannot be used: which file, which field, and what is wrong with it.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    /// <summary>The field's path in the file (for example "blobSettings[2].value"); empty for the file as a whole.</summary>
    public string Field { get; }
    public string Problem { get; }

    public ContentException(string file, string field, string problem, Exception inner = null)
        : base(string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field ?? "";
        Problem = problem;
    }
}
