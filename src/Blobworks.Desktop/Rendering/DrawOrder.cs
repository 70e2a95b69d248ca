namespace Blobworks.Desktop.Rendering;

/// <summary>One opaque draw of a frame: a whole batch in one call, or one copy of a batch drawn copy by copy.</summary>
internal readonly record struct OpaqueDraw(DrawBatch Batch, int Copy, int Place)
{
    /// <summary>Draws every copy of the batch (in one call, or one call each).</summary>
    public const int AllCopies = -1;
}

/// <summary>
/// The frame's opaque draws in the order of their renderers: a batch drawn in one call at its first renderer's
/// place, a batch drawn copy by copy with each copy at its own renderer's place. A shape made on top of
/// another is drawn after it, so the depth test turns away the covered one's pixels before they are shaded
/// (a level's cliff, whose top lies just under its sand, shares a batch with the island's cliff, made before
/// that sand: drawn at the island's place it would be shaded whole, then painted over), and a shape that lies
/// flush on another (a pad on its lot) still wins the tie.
/// </summary>
internal sealed class DrawOrder
{
    private readonly List<OpaqueDraw> _draws = new(128);

    private static readonly Comparison<OpaqueDraw> ByPlace = (a, b) => a.Place.CompareTo(b.Place);

    public IReadOnlyList<OpaqueDraw> Draws => _draws;

    /// <param name="copyByCopy">Whether a batch is drawn one call per copy.</param>
    public void Build(IReadOnlyList<DrawBatch> batches, Func<DrawBatch, bool> copyByCopy)
    {
        _draws.Clear();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Transparent) continue;
            if (!copyByCopy(b)) _draws.Add(new OpaqueDraw(b, OpaqueDraw.AllCopies, b.Places[0]));
            else
                for (int k = 0; k < b.Places.Count; k++) _draws.Add(new OpaqueDraw(b, k, b.Places[k]));
        }
        _draws.Sort(ByPlace);
    }
}
