using Blobworks.Platform.Cameras;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Randomness;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Quill.Helpers;

/// <summary>The framework's stateless toolbox: list helpers, delayed destroy and re-parent, the one-int event type.</summary>
public static class HelperFunctions
{
    /// <summary>The framework's event for a notification that carries one number.</summary>
    public delegate void IntDelegate(int i);

    // Per engine: another engine's camera (a test beside this one) is not this scene's.
    private static readonly EngineLocal<Camera> Cameras = new();

    /// <summary>The scene's main camera, cached; fetched again when the cache is empty or its camera was destroyed.</summary>
    public static Camera Camera
    {
        get
        {
            var engine = Engine.Current;
            var camera = Cameras.Of(engine);
            if (camera.IsAlive()) return camera;
            camera = Camera.main;
            if (engine != null) Cameras.Set(engine, camera);
            return camera;
        }
    }

    /// <summary>
    /// Whether the first touch, identified by its finger id, is over a UI element of <paramref name="eventSystem"/>;
    /// false when no finger touches the screen. The mouse pointer is not considered.
    /// </summary>
    public static bool IsPointerOverUIElementMultiPlatform(UIEventSystem eventSystem)
    {
        if (Input.touchCount == 0 || eventSystem == null) return false;
        return eventSystem.IsPointerOverGameObject(Input.GetTouch(0).fingerId);
    }

    /// <summary>Sets the alpha of a UI graphic's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(Graphic graphic, float alpha) => graphic.color = graphic.color.WithAlpha(alpha);

    /// <summary>Removes in constant time without keeping the order: the last element moves into <paramref name="index"/>.</summary>
    public static void RemoveAtFast<T>(IList<T> list, int index)
    {
        var last = list.Count - 1;
        if ((uint)index > (uint)last) throw new ArgumentOutOfRangeException(nameof(index));
        list[index] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>
    /// <paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range instead of wrapping: a
    /// counter at its largest stays there rather than turning negative.
    /// </summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static T GetRandomElement<T>(T[] arr) => arr[Rand.Range(0, arr.Length)];
    public static T GetRandomElement<T>(List<T> list) => list[Rand.Range(0, list.Count)];

    /// <summary>Forward Fisher–Yates; fewer than two elements draw nothing.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            var j = Rand.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static int GetTotalCount<T>(List<List<T>> nestedList)
    {
        var total = 0;
        foreach (var inner in nestedList) total += inner.Count;
        return total;
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> after <paramref name="duration"/> seconds of real time, on the main thread,
    /// unless the application is shutting down. 0 destroys it before returning. Returns at once.
    /// </summary>
    public static void DestroyAfterSeconds(EngineObject obj, float duration) => _ = DestroyAfterSecondsAsync(obj, duration);

    private static async Task DestroyAfterSecondsAsync(EngineObject obj, float duration)
    {
        try
        {
            await WaitRealtime(duration);
            if (Application.isPlaying) SceneObject.Destroy(obj);
        }
        catch (Exception e)
        {
            Log.Error($"Delayed destroy of {obj} failed: {e}");
        }
    }

    /// <summary>
    /// Makes <paramref name="child"/> a child of <paramref name="parent"/> (keeping its world pose) after
    /// <paramref name="duration"/> seconds of real time; destroys the child's scene object when the parent is gone by then.
    /// </summary>
    public static void SetParentAfterSeconds(Transform child, Transform parent, float duration) =>
        _ = SetParentAfterSecondsAsync(child, parent, duration);

    private static async Task SetParentAfterSecondsAsync(Transform child, Transform parent, float duration)
    {
        try
        {
            await WaitRealtime(duration);
            if (!Application.isPlaying) return;
            var childAlive = child != null && child.sceneObject.IsAlive();
            if (!childAlive) return;
            if (parent != null && parent.sceneObject.IsAlive()) child.SetParent(parent, true);
            else SceneObject.Destroy(child.sceneObject);
        }
        catch (Exception e)
        {
            Log.Error($"Delayed re-parent of {child?.sceneObject} failed: {e}");
        }
    }

    /// <summary>
    /// The real-time wait of the delayed operations, rounded to whole milliseconds; it resumes on the main
    /// thread's queue. A negative delay is an error, reported by the caller's log line; nothing happens then.
    /// </summary>
    private static RealtimeDelay WaitRealtime(float duration)
    {
        if (duration < 0f || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A delay cannot be negative.");
        var ms = Math.Round(duration * 1000.0);
        return Engine.Current.RealtimeTimers.Delay(ms / 1000.0);
    }
}
