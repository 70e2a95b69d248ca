using Blobworks.Platform.Scene;
using Quill.Extensions;

/// <summary>A scene-editor aid for checking partial wire circles; the game draws nothing with it.</summary>
public class GizmoTester : Component
{
    public float startAngle = 30f;
    public float totalAngle = 90f;
    public float radius = 1f;
    public int detail = 16;

    /// <summary>The editor's drawing hook.</summary>
    public void OnDrawGizmos() =>
        Gizmoss.DrawWireCirclePart(transform.position, transform.rotation, radius, startAngle, totalAngle, detail);
}
