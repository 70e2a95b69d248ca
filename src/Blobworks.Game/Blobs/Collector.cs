using Blobworks.Platform.Scene;

/// <summary>What may pick up coins lying in a level.</summary>
public interface ICollector
{
    bool CanCollect { get; }
}

/// <summary>Marks its object as one that picks up coins it touches, from its first frame on.</summary>
public class Collector : Component, ICollector
{
    public bool canCollect = true;

    public bool CanCollect { get; set; }

    protected override void Start() => CanCollect = canCollect;
}
