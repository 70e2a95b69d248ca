namespace Blobworks.Platform.Scene;

/// <summary>
/// Entry point for renderer visibility changes: the window's renderer reports an object whose renderer
/// became visible to some camera or stopped being visible to all of them; headless, tests report it.
/// The reporter keeps track of the state and reports changes only.
/// </summary>
public static class Visibility
{
    public static void ReportBecameVisible(SceneObject obj) => Component.SendVisibility(obj, visible: true);

    public static void ReportBecameInvisible(SceneObject obj) => Component.SendVisibility(obj, visible: false);
}
