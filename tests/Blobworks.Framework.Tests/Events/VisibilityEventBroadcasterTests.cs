/*
 * Checks that a VisibilityEventBroadcaster passes visibility reports for its object to its wired
 * listeners, and stays silent while the object is inactive.
 */
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Quill.Helpers;

namespace Blobworks.Framework.Tests.Events;

public class VisibilityEventBroadcasterTests
{
    [Fact]
    public void Visibility_changes_raise_the_wired_lists_only_while_the_object_is_active()
    {
        using var host = new HeadlessHost();
        // The object hangs under a parent so that it can become inactive through the parent, with
        // its own active flag left untouched.
        var parent = new SceneObject("parent");
        var obj = new SceneObject("statue", parent.transform);
        var broadcaster = obj.AddComponent<VisibilityEventBroadcaster>();
        var calls = new List<string>();
        broadcaster.onBecomeVisible.AddListener(() => calls.Add("visible"));
        broadcaster.onBecomeInvisible.AddListener(() => calls.Add("invisible"));

        Visibility.ReportBecameVisible(obj);
        Visibility.ReportBecameInvisible(obj);
        Assert.Equal(new[] { "visible", "invisible" }, calls);

        parent.SetActive(false); // switched off, so its renderer stops being visible
        Visibility.ReportBecameInvisible(obj);
        Visibility.ReportBecameVisible(obj);
        Assert.Equal(2, calls.Count);
    }
}
