namespace Blobworks.Framework.Tests;

/// <summary>
/// The rows of a table of cases whose values xunit cannot serialize (records, delegates), handed to the theory by
/// name: each row is then a test case of its own, which a runner can list and run alone.
/// </summary>
public static class NamedCases
{
    public static TheoryData<string> Names<T>(TheoryData<string, T> rows)
    {
        var names = new TheoryData<string>();
        foreach (var row in rows) names.Add((string)row[0]);
        return names;
    }

    public static T Find<T>(TheoryData<string, T> rows, string name) => (T)rows.Single(row => (string)row[0] == name)[1];
}
