namespace Blobworks.Game.Content;

/// <summary>
/// One thing wrong in a content file, where it is (1-based line and column; 0 when the file could not be read
/// at all), the field (a path such as <c>statue.requests[0].count</c>, or null for the whole file) and the
/// problem in the designer's words.
/// </summary>
public sealed record ContentProblem(string File, int Line, int Column, string Field, string Problem)
{
    /// <summary>The line a checker prints: <c>file:line:column: `field`: problem</c>.</summary>
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        return Field == null ? $"{where}: {Problem}" : $"{where}: `{Field}`: {Problem}";
    }
}

/// <summary>
/// Content that cannot be played: every problem found in it, one per line in <see cref="Exception.Message"/>.
/// <see cref="File"/>, <see cref="Field"/> and <see cref="Problem"/> are the first one's.
/// </summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<ContentProblem> Problems { get; }
    public string File => Problems[0].File;
    public string Field => Problems[0].Field;
    public string Problem => Problems[0].Problem;

    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join("\n", problems))
    {
        if (problems.Count == 0) throw new ArgumentException("a content error needs at least one problem", nameof(problems));
        Problems = problems;
    }

    public ContentException(string file, string field, string problem) : this([new ContentProblem(file, 0, 0, field, problem)]) { }
}
