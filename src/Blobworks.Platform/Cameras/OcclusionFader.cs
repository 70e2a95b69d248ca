using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Cameras;

/// <summary>
/// Sits on the main camera and cuts away what stands between it and <see cref="target"/>: every late frame,
/// renderers whose box crosses the line of sight fade towards <see cref="fadedTo"/>, and the others back to
/// whole, each over <see cref="fadeTime"/> seconds of unscaled time (a paused game still fades). Small shapes
/// (blobs, props) and the target's own parts are left alone: hiding them would not show more of the target.
/// <para>
/// Only the large renderers are tested against the line of sight. They are found by a sweep over all
/// renderers, <see cref="renderersSweptPerFrame"/> a frame, so a level of thousands of blobs costs no more
/// per frame than a small one; a scene with fewer renderers than that is swept whole every frame.
/// </para>
/// </summary>
public sealed class OcclusionFader : Component
{
    public Transform target;
    /// <summary>Height above the target's origin that the line of sight ends at (the middle of a character).</summary>
    public float targetHeight = 1f;
    /// <summary>How much of an occluder stays drawn.</summary>
    public float fadedTo = 0.3f;
    public float fadeTime = 0.2f;
    /// <summary>Renderers with a bounding sphere smaller than this never fade.</summary>
    public float minimumRadius = 0.6f;

    /// <summary>Renderers looked at per frame for whether they are large enough to fade.</summary>
    public int renderersSweptPerFrame = 1024;

    private readonly HashSet<Renderer> _fading = new();
    private readonly List<Renderer> _done = new();
    // Renderers found large enough to fade, tested every frame; the sweep's place in the list of all renderers.
    private readonly List<Renderer> _large = new();
    private readonly HashSet<Renderer> _isLarge = new();
    private int _sweep;

    /// <summary>Renderers that are faded now or still coming back.</summary>
    public IReadOnlyCollection<Renderer> Fading => _fading;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var from = transform.position;
        var to = target.position + Vector3.UnitY * targetHeight;
        var step = fadeTime > 0 ? Time.unscaledDeltaTime * (1 - fadedTo) / fadeTime : 1f;
        var root = target.root;

        Sweep();
        for (int i = _large.Count - 1; i >= 0; i--)
        {
            var r = _large[i];
            if (!IsLarge(r))
            {
                _isLarge.Remove(r);
                _large[i] = _large[^1];
                _large.RemoveAt(_large.Count - 1);
                continue;
            }
            if (!Occludes(r, from, to, root)) continue;
            _fading.Add(r);
            r.fade = MathF.Max(fadedTo, r.fade - step);
        }
        foreach (var r in _fading)
        {
            if (!r.isActiveAndEnabled) { r.fade = 1; _done.Add(r); continue; }
            if (Occludes(r, from, to, root)) continue;
            r.fade = MathF.Min(1, r.fade + step);
            if (r.fade >= 1) _done.Add(r);
        }
        foreach (var r in _done) _fading.Remove(r);
        _done.Clear();
    }

    private void Sweep()
    {
        var all = Renderer.All(Engine);
        var n = Math.Min(all.Count, Math.Max(1, renderersSweptPerFrame));
        for (int k = 0; k < n; k++)
        {
            if (_sweep >= all.Count) _sweep = 0;
            var r = all[_sweep++];
            if (IsLarge(r) && _isLarge.Add(r)) _large.Add(r);
        }
    }

    // The size needs no world pose, so the sweep over the many small renderers (blobs) stays cheap.
    private bool IsLarge(Renderer r) => r.isActiveAndEnabled && r.WorldRadius >= minimumRadius;

    private bool Occludes(Renderer r, Vector3 from, Vector3 to, Transform targetRoot)
    {
        if (!IsLarge(r)) return false;
        if (r.transform.IsChildOf(targetRoot)) return false;
        var (min, max) = r.WorldBox;
        return SegmentHitsBox(from, to, min, max);
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Axis(a, axis), dir = Axis(d, axis), lo = Axis(min, axis), hi = Axis(max, axis);
            if (MathF.Abs(dir) < 1e-7f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) / dir;
            var tb = (hi - o) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
