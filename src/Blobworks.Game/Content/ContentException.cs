namespace Blobworks.Game.Content;

/// <summary>A content file that cannot be used: names the file, the field (when there is one) and the problem.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Problem { get; }

    public ContentException(string file, string field, string problem)
        : base(field == null ? $"{file}: {problem}" : $"{file}: field \"{field}\": {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }
}
