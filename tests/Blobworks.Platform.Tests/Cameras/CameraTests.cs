/*
 * Tests the camera's projection, the brain that moves it between virtual rigs, and the fader that
 * thins out what hides the target. Each test first makes a HeadlessHost, then builds its scene
 * objects in code and, where time matters, steps the host and reads transforms or fade values
 * back. Projection tests need no steps, as they call the camera directly. Expected frame counts
 * and positions follow from the blend, damping and fade times set in the test.
 */
using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the direction to the target is taken from where
    /// the object stands. Callers make the host first.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var obj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = obj.AddComponent<Camera>();
        obj.transform.position = position;
        obj.transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void World_to_screen_puts_the_view_centre_mid_screen_right_on_the_right_up_on_top_and_behind_at_negative_depth()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(Vector3.Zero, Vector3.UnitZ);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The screen is 1280 by 720 with Y growing upwards, so its middle is (640, 360). Z carries
        // the distance in front of the camera in world units, not a normalised depth.
        Assert.Equal(new Vector3(640, 360, 10), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void A_point_at_the_edge_of_the_vertical_field_of_view_lands_on_the_top_edge()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(Vector3.Zero, Vector3.UnitZ);
        cam.fieldOfView = 60;
        // Half of the 60 degree field is 30 degrees, so at depth 10 the top edge of the view lies
        // tan(30°) * 10, about 5.77, above the axis.
        var y = MathF.Tan(30 * MathF.PI / 180) * 10;
        Assert.Equal(720, cam.WorldToScreenPoint(new Vector3(0, y, 10)).Y, 2);
    }

    [Fact]
    public void A_ray_through_a_projected_pixel_passes_through_the_world_point()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(3, 9, -8), new Vector3(0, 0, 4));
        foreach (var world in new[] { new Vector3(0, 0, 4), new Vector3(-5, 1, 10), new Vector3(6, 0, 0) })
        {
            var sp = cam.WorldToScreenPoint(world);
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(sp.X, sp.Y));
            // The nearest point of the ray to the world point, found by projecting the offset onto
            // the direction. This holds only for a direction of unit length, so the test relies on
            // that too.
            var closest = origin + dir * Vector3.Dot(world - origin, dir);
            Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"{world}: off by {Vector3.Distance(closest, world)}");
        }
    }

    [Fact]
    public void Spheres_outside_the_view_are_culled_and_those_touching_its_edge_are_kept()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.True(cam.SphereInView(new Vector3(0, 0, 10), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, -10), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(100, 0, 10), 0.5f));
        // 25 degrees is half of a 50 degree vertical field, and the aspect widens it to the side
        // edge, about 8.3 at depth 10. The sphere's centre lies 0.3 beyond that edge, but its
        // radius of 0.5 reaches back into view.
        var edgeX = MathF.Tan(25 * MathF.PI / 180) * cam.aspect * 10;
        Assert.True(cam.SphereInView(new Vector3(edgeX + 0.3f, 0, 10), 0.5f));
    }
}

public class CameraBrainTests
{
    private sealed record Rig(SceneObject obj, VirtualCamera cam);

    /// <summary>
    /// Builds a camera with a brain and two rigs, of which only the follow rig is active, so the
    /// first step has one candidate. Tests switch rigs by toggling their objects.
    /// </summary>
    private static (CameraBrain brain, Transform target, Rig follow, Rig fixedRig) Scene()
    {
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        brain.blendTime = 1f;

        var target = new SceneObject("Character").transform;
        var followObj = new SceneObject("Follow");
        var follow = followObj.AddComponent<VirtualCamera>();
        follow.follow = target;
        follow.lookAt = target;
        follow.offset = new Vector3(0, 8, -7);
        follow.damping = 0.2f;

        var fixedObj = new SceneObject("Fixed");
        fixedObj.transform.position = new Vector3(20, 10, 0);
        var fixedCam = fixedObj.AddComponent<VirtualCamera>();
        fixedObj.SetActive(false);
        return (brain, target, new Rig(followObj, follow), new Rig(fixedObj, fixedCam));
    }

    [Fact]
    public void The_follow_rig_catches_up_with_a_moving_target_and_keeps_its_offset()
    {
        using var host = new HeadlessHost();
        var (brain, target, _, _) = Scene();
        host.Step();
        // The first step puts the camera exactly at the offset, with neither damping nor a blend
        // from where it was created.
        Assert.Equal(new Vector3(0, 8, -7), brain.transform.position);

        target.position = new Vector3(5, 0, 5);
        host.Step();
        var afterOne = brain.transform.position;
        Assert.True(afterOne.X > 0 && afterOne.X < 5, $"smoothed, not snapped: {afterOne}");
        // Two seconds are ten times the damping of 0.2, enough to close the gap to within 0.01.
        // The goal is the target (5, 0, 5) plus the offset (0, 8, -7).
        host.StepSeconds(2);
        Assert.True(Vector3.Distance(brain.transform.position, new Vector3(5, 8, -2)) < 0.01f);
        Assert.True(Vector3.Dot(brain.transform.forward, Vector3.Normalize(target.position - brain.transform.position)) > 0.999f);
    }

    [Fact]
    public void Switching_rigs_blends_from_the_old_pose_to_the_new_over_the_blend_time()
    {
        using var host = new HeadlessHost();
        var (brain, _, follow, fixedRig) = Scene();
        host.Step();
        var from = brain.transform.position;

        fixedRig.obj.SetActive(true);
        follow.obj.SetActive(false);
        // Half of the one-second blend. The new rig already counts as live while the pose is still
        // on its way, and the later 0.6 s brings the total to 1.1 s, past the end.
        host.StepSeconds(0.5);
        Assert.Same(fixedRig.cam, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        var mid = brain.transform.position;
        Assert.True(Vector3.Distance(mid, from) > 1 && Vector3.Distance(mid, fixedRig.obj.transform.position) > 1, $"mid-blend at {mid}");

        host.StepSeconds(0.6);
        Assert.False(brain.IsBlending);
        Assert.Equal(fixedRig.obj.transform.position, brain.transform.position);
    }

    /// <summary>
    /// The camera goes from (0, 8, -7) to (0, 3, 8) while its heading turns right round. A straight
    /// path would cross above the character at a height of about 5.7, where a separately turned
    /// view could easily lose it.
    /// </summary>
    [Fact]
    public void A_half_turn_blend_keeps_the_subject_in_front_of_the_camera_all_the_way()
    {
        using var host = new HeadlessHost();
        var (brain, target, follow, _) = Scene();
        // A rig on the other side of the character, looking back at it along the ground.
        var facing = new SceneObject("Facing");
        var rig = facing.AddComponent<VirtualCamera>();
        rig.follow = target;
        // This rig has no lookAt, so its view comes from the object's own rotation. That rotation
        // is the offset negated, which points straight back at the target.
        rig.offset = new Vector3(0, 3, 8);
        facing.transform.rotation = Rotations.LookRotation(new Vector3(0, -3, -8), Vector3.UnitY);
        facing.SetActive(false);
        host.Step();

        facing.SetActive(true);
        follow.obj.SetActive(false);
        var camera = brain.GetComponent<Camera>();
        // Seventy frames are about 1.17 s, longer than the one-second blend, so the loop covers
        // all of it and the checks afterwards see the final pose.
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            var seen = camera.WorldToCameraPoint(target.position);
            // In camera space Z is the distance ahead and X the sideways shift. |X| < Z keeps the
            // character within 45 degrees of the view axis to either side; the height is not
            // checked.
            Assert.True(seen.Z > 1f && MathF.Abs(seen.X) < seen.Z, $"frame {i}: the character is at {seen} in the camera's view");
        }
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(brain.transform.position, new Vector3(0, 3, 8)) < 0.01f);
        Assert.True(Vector3.Dot(brain.transform.forward, Vector3.Normalize(new Vector3(0, -3, -8))) > 0.9999f);
    }

    [Fact]
    public void The_most_recently_activated_rig_is_live_while_two_are_on()
    {
        using var host = new HeadlessHost();
        var (brain, _, follow, fixedRig) = Scene();
        host.Step();
        fixedRig.obj.SetActive(true);
        host.Step();
        Assert.Same(fixedRig.cam, brain.LiveCamera);
        // Off and on again without a step between still counts as a new activation. The follow rig
        // was created first, so creation order cannot explain why it wins.
        follow.obj.SetActive(false);
        follow.obj.SetActive(true);
        host.Step();
        Assert.Same(follow.cam, brain.LiveCamera);
    }
}

public class OcclusionFaderTests
{
    private static MeshRenderer Shape(string name, Mesh mesh, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        return obj.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Among_more_small_renderers_than_one_sweep_looks_at_a_wall_in_the_line_of_sight_fades_within_the_sweeps_and_comes_back_when_moved_away()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("target");
        var camera = new SceneObject("camera");
        camera.transform.position = new Vector3(0, 1, -10);
        // There are 3501 renderers below, so at 1000 a frame a full sweep takes four frames in
        // whatever order they come. The fade time of 0.1 s is six frames at 60 a second.
        var fader = (OcclusionFader)camera.AddComponent(new OcclusionFader { target = target.transform, renderersSweptPerFrame = 1000, fadeTime = 0.1f });
        var blob = MeshFactory.Sphere(0.25f);
        // The blobs fill 50 columns from X -2.5 to 2.4, 70 in each, all nearer the camera than the
        // wall.
        var blobs = Enumerable.Range(0, 3500).Select(i => Shape("blob", blob, new Vector3(i % 50 * 0.1f - 2.5f, 1, -5))).ToList();
        var wall = Shape("wall", MeshFactory.Box(new Vector3(4, 3, 0.5f)), new Vector3(0, 1, -4));
        host.StepFrames(4 + 6); // the sweep reaches the wall within four frames, the fade takes six
        Assert.Equal(fader.fadedTo, wall.fade, 3);
        Assert.All(blobs, b => Assert.Equal(1f, b.fade)); // on the line too, but too small to matter

        wall.transform.position = new Vector3(20, 1, -4);
        // Six frames for fading back and two to spare. The fader must also drop the wall from its
        // list once it is whole.
        host.StepFrames(8);
        Assert.Equal(1f, wall.fade);
        Assert.Empty(fader.Fading);

        // Switched off while faded, it is whole again when it comes back.
        wall.transform.position = new Vector3(0, 1, -4);
        host.StepFrames(10);
        Assert.True(wall.fade < 1f);
        wall.sceneObject.SetActive(false);
        // One step is far less than the fade time, so a renderer that is switched off gets its
        // full value at once instead of fading back.
        host.Step();
        Assert.Equal(1f, wall.fade);
    }
}
