/*
 * Checks the static helpers for lists, vectors, delayed destruction and re-parenting, and for UI
 * pointer and alpha handling. xUnit makes a new instance of the test class for each test, so each
 * one gets a fresh host, which Dispose ends. The delayed helpers only make progress while the host
 * steps; at 0.1 s a frame, the number of steps decides on which side of a delay an assert falls.
 */
using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using Quill.Extensions;
using Quill.Helpers;
using Transform = Blobworks.Platform.Scene.Transform;

namespace Blobworks.Framework.Tests.Helpers;

public class HelperFunctionsTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameLength: 0.1f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The last element overwrites the removed slot and the list shrinks by one, so order is not
    /// kept: removing index 1 from 1, 2, 3, 4 puts the 4 there and leaves 1, 4, 3. Removing the
    /// last index only drops it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, 1, new[] { 1, 4, 3 })]
    [InlineData(new[] { 1, 2, 3, 4 }, 3, new[] { 1, 2, 3 })]
    [InlineData(new[] { 7 }, 0, new int[0])]
    public void RemoveAtFast_moves_the_last_element_into_the_gap(int[] start, int index, int[] expected)
    {
        var list = start.ToList();
        HelperFunctions.RemoveAtFast(list, index);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void RemoveAtFast_outside_the_list_fails_like_indexing()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => HelperFunctions.RemoveAtFast(new List<int> { 1 }, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => HelperFunctions.RemoveAtFast(new List<int>(), 0));
    }

    [Fact]
    public void Shuffle_draws_nothing_for_one_element_and_keeps_the_elements_otherwise()
    {
        var rng = _host.Engine.Random;
        // The draw count shows how many numbers Shuffle takes from the engine's generator. An
        // extra draw would shift the sequence for whatever else uses that generator.
        var before = rng.Draws;
        HelperFunctions.Shuffle(new List<int> { 5 });
        HelperFunctions.Shuffle(new int[0]);
        Assert.Equal(before, rng.Draws);

        var list = Enumerable.Range(0, 20).ToList();
        HelperFunctions.Shuffle(list);
        // Twenty elements cost 19 draws, since the last one left has no choice of place. The
        // sorted comparison below shows that none is lost or doubled.
        Assert.Equal(19, rng.Draws - before);
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void FindClosest_prefers_the_first_of_equals_and_handles_empty_collections()
    {
        var p = Vector3.Zero;
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(0, 0, 1);
        // Both points lie at distance 1, so the one listed first wins; swapping them swaps the
        // result. With no candidates the starting point itself comes back.
        Assert.Equal(a, p.FindClosest(new[] { a, b }));
        Assert.Equal(b, p.FindClosest(new List<Vector3> { b, a }));
        Assert.Equal(new Vector3(3, 3, 3), new Vector3(3, 3, 3).FindClosest(Array.Empty<Vector3>()));

        var origin = new SceneObject("o").transform;
        var ta = new SceneObject("a").transform; ta.position = a;
        var tb = new SceneObject("b").transform; tb.position = new Vector3(0, 0, -1);
        var far = new SceneObject("far").transform; far.position = new Vector3(9, 0, 0);
        Assert.Same(ta, origin.FindClosest(new[] { far, ta, tb }, out var index));
        Assert.Equal(1, index);
        // An empty collection gives null with index 0, which is also a valid index, so a caller
        // has to test the result and not the index.
        Assert.Null(origin.FindClosest(Array.Empty<Transform>(), out index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void LineLineIntersection_finds_crossings_and_rejects_parallel_and_skew_lines()
    {
        // Each line is given as a point and a direction. The X axis and the line through (2, 0,
        // -3) along Z meet at (2, 0, 0).
        Assert.True(Vector3s.LineLineIntersection(out var hit, new(0, 0, 0), new(1, 0, 0), new(2, 0, -3), new(0, 0, 1)));
        Assert.Equal(new Vector3(2, 0, 0), hit);

        Assert.False(Vector3s.LineLineIntersection(out hit, new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(2, 0, 0)));
        Assert.Equal(Vector3.Zero, hit);

        // These lines are perpendicular but pass 0.001 apart in height, which already counts as a
        // miss. A miss sets the point to zero, which could also be a real crossing, so only the
        // return value tells them apart.
        Assert.False(Vector3s.LineLineIntersection(out hit, new(0, 0, 0), new(1, 0, 0), new(0, 0.001f, 0), new(0, 0, 1)));
        Assert.Equal(Vector3.Zero, hit);
    }

    [Fact]
    public void Small_vector_helpers()
    {
        Assert.Equal(new Vector2(0, 1), new Vector2(1, 0).Rotate90AroundZ());
        Assert.Equal(new Vector3(2, 0, 3), new Vector2(2, 3).ToXZ());
        Assert.Equal(0f, Vector3s.SignedDistanceToLine(new(2, 0, 0), Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
        // For a line along X with Y as the axis, points on the +Z side count as negative.
        Assert.Equal(-2f, Vector3s.SignedDistanceToLine(new(0, 0, 2), Vector3.Zero, Vector3.UnitX, Vector3.UnitY), 5);
        // The point is projected onto the segment: x = 1 of 2 gives 0.5, and the sideways 5 has no
        // effect.
        Assert.Equal(0.5f, Vector3s.InverseLerp(Vector3.Zero, new(2, 0, 0), new(1, 5, 0)));
        // The point lies at twice the segment's length, but the result is clamped to 1, and 1 * 2
        // gives the expected 2.
        Assert.Equal(2f, Vector3s.InverseLerp(Vector3.Zero, new(2, 0, 0), new(4, 0, 0)) * 2);
        // Equal ends make the unclamped version divide zero by zero, so callers must expect NaN.
        Assert.True(float.IsNaN(Mathfs.InverseLerpUnclamped(1, 1, 1)));
    }

    [Fact]
    public void DestroyAfterSeconds_zero_destroys_before_returning_and_later_delays_wait_real_time()
    {
        var now = new SceneObject("now");
        HelperFunctions.DestroyAfterSeconds(now, 0);
        Assert.True(now.IsDestroyPending);

        var later = new SceneObject("later");
        Time.timeScale = 0f; // real time, not the game clock
        // After three frames 0.3 s have passed and the object still lives; the fourth reaches 0.4
        // s, past the 0.35 delay.
        HelperFunctions.DestroyAfterSeconds(later, 0.35f);
        _host.StepFrames(3);
        Assert.True(later.IsAlive());
        _host.StepFrames(1);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void SetParentAfterSeconds_reparents_keeping_world_pose_or_destroys_the_orphan()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new(5, 0, 0);
        var child = new SceneObject("child");
        child.transform.position = new(1, 1, 1);
        HelperFunctions.SetParentAfterSeconds(child.transform, parent.transform, 0.2f);

        var doomedParent = new SceneObject("doomed");
        var orphan = new SceneObject("orphan");
        HelperFunctions.SetParentAfterSeconds(orphan.transform, doomedParent.transform, 0.2f);
        // The new parent is destroyed before the delay ends, so the waiting child is destroyed too
        // instead of staying at the scene root.
        SceneObject.Destroy(doomedParent);

        _host.StepFrames(3);
        Assert.Same(parent.transform, child.transform.parent);
        // The world position survives the move under a parent at (5, 0, 0), so the local position
        // becomes (-4, 1, 1).
        Assert.Equal(new Vector3(1, 1, 1), child.transform.position);
        Assert.False(orphan.IsAlive());
    }

    [Fact]
    public void A_negative_delay_is_logged_and_destroys_nothing()
    {
        using var errors = new LogCapture();
        var obj = new SceneObject("x");
        HelperFunctions.DestroyAfterSeconds(obj, -1f);
        _host.StepFrames(2);
        Assert.True(obj.IsAlive());
        // The call does not throw; the single error line is the only sign that the delay was
        // refused.
        Assert.Single(errors.Lines);
    }
}

public class UiHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pointer_over_UI_looks_at_the_first_touch_only_and_SetAlpha_keeps_the_colour()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rt = Canvas.CreateElement("Panel", canvas.transform);
        // The panel covers the touch at (50, 50) but not the later one at (600, 400).
        rt.Anchor(Vector2.Zero, new Vector2(200, 100), Vector2.Zero);
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        _host.Step();
        var events = UIEventSystem.current;

        Assert.False(HelperFunctions.IsPointerOverUIElementMultiPlatform(events));
        _host.Engine.Input.mousePosition = new Vector2(50, 50); // the mouse alone does not count
        Assert.False(HelperFunctions.IsPointerOverUIElementMultiPlatform(events));

        _host.Engine.Input.PressTouch(0, new Vector2(50, 50));
        // The new touch is checked only after a step, once the frame has taken it in.
        _host.Step();
        Assert.True(HelperFunctions.IsPointerOverUIElementMultiPlatform(events));
        _host.Engine.Input.MoveTouch(0, new Vector2(600, 400));
        _host.Step();
        Assert.False(HelperFunctions.IsPointerOverUIElementMultiPlatform(events));

        HelperFunctions.SetAlpha(image, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);
        Assert.Same(Camera.main, HelperFunctions.Camera);
    }
}
