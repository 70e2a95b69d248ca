namespace Blobworks.Game.Content;

/// <summary>
/// The problems a check of the content folder has found so far, in the order found. A check reads on after a
/// problem, so one run names everything wrong; only the first <see cref="MAX_SHOWN"/> are kept.
/// </summary>
public sealed class ContentProblems
{
    /// <summary>More than a designer reads in one go; a file broken throughout still ends in a readable report.</summary>
    public const int MAX_SHOWN = 200;

    private readonly List<ContentProblem> _problems = [];
    private int _dropped;

    public int Count => _problems.Count + _dropped;

    public void Add(ContentProblem problem)
    {
        if (_problems.Count < MAX_SHOWN) _problems.Add(problem);
        else _dropped++;
    }

    public void AddRange(IEnumerable<ContentProblem> problems)
    {
        foreach (var p in problems) Add(p);
    }

    /// <summary>Stops the load with every problem found, if there is one.</summary>
    public void ThrowIfAny()
    {
        if (Count == 0) return;
        // Files by name, each file's problems in the order they stand in it.
        var list = _problems.OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ThenBy(p => p.Column).ToList();
        if (_dropped > 0)
        {
            var last = list[^1];
            list.Add(last with { Field = null, Problem = $"and {_dropped} more problems, not shown" });
        }
        throw new ContentException(list);
    }
}
