using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Raylib_cs;
using PColor = Blobworks.Platform.Effects.Color;
using PMesh = Blobworks.Platform.Rendering.Mesh;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of an engine: the sky, the renderers (instanced by mesh, material and overrides),
/// blob shadows, particles, and the 3D text labels. The world is left-handed and the GPU side right-handed:
/// every model matrix and the camera are mirrored in z once here (the mesh upload turns the winding).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    // Cut-away shapes draw through programs of their own: a program that may discard pixels loses the
    // depth test before shading, which a software renderer relies on for everything else.
    private readonly LitShader _litCut;
    private readonly LitShader _litCutInstanced;
    // The usual surface (no pattern, no fill plane) draws through programs without that code: the ground,
    // the cliffs and the buildings cover most of the screen.
    private readonly LitShader _litPlain;
    private readonly LitShader _litPlainInstanced;
    // Plain faceted meshes (the ground, the cliffs, boxes) are shaded per corner: see ShaderSources.LitVertexFaceted.
    private readonly LitShader _litFaceted;
    private readonly LitShader _litFacetedInstanced;
    private readonly LitShader _shadow;
    // Spheres (every blob) draw as one traced square each, whatever their mesh's triangle count: on a software
    // renderer vertex work runs on the processor, so thousands of blobs of a mesh each cost more than their pixels.
    // Four programs: exact or a crowd's (see ShaderSources.SphereVertex), whole or cut away.
    private readonly LitShader[] _sphere = new LitShader[4];
    private readonly SphereImpostors _spheres = new();
    private readonly SkyGradient _sky = new();
    // Every lit program, for the values a frame sets in all of them.
    private readonly LitShader[] _litPrograms;

    /// <summary>
    /// Spheres drawn as a crowd when a batch has at least this many: a heap's blobs. Fewer (eyes set into a
    /// head, a bud) keep their exact depth, where it shows.
    /// </summary>
    public const int CrowdMinimum = InstancedMinimum;
    private readonly MeshCache _meshes = new();
    private readonly DrawBatcher _batcher = new();
    private readonly DrawOrder _order = new();
    private readonly Func<DrawBatch, bool> _copyByCopy;
    private readonly PMesh _shadowDisc = MeshFactory.Disc(0.5f, 10);
    private readonly FontLibrary _fonts;
    private readonly WorldTextRenderer _labels;
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    /// <summary>
    /// Copies of one mesh below this count are drawn one call each: an instanced draw uploads its matrices
    /// into a fresh buffer every time, which costs more than a few plain draws (measured with the game scene).
    /// </summary>
    public const int InstancedMinimum = 8;

    /// <summary>Draw repeated meshes in one call each (on by default; off draws one call per mesh).</summary>
    public bool Instanced = true;

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public int VisibleRenderers => _batcher.VisibleRenderers;

    public SceneRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _copyByCopy = b => b.SphereStart < 0 && !(Instanced && b.Matrices.Count >= InstancedMinimum);
        _labels = new WorldTextRenderer(fonts);
        _lit = new LitShader(ShaderSources.LitVertex(false), ShaderSources.LitFragment, instanced: false);
        _litInstanced = new LitShader(ShaderSources.LitVertex(true), ShaderSources.LitFragment, instanced: true);
        _litCut = new LitShader(ShaderSources.LitVertex(false), ShaderSources.LitFragmentCut, instanced: false);
        _litCutInstanced = new LitShader(ShaderSources.LitVertex(true), ShaderSources.LitFragmentCut, instanced: true);
        _litPlain = new LitShader(ShaderSources.LitVertex(false), ShaderSources.LitFragmentPlain, instanced: false);
        _litPlainInstanced = new LitShader(ShaderSources.LitVertex(true), ShaderSources.LitFragmentPlain, instanced: true);
        _litFaceted = new LitShader(ShaderSources.LitVertexFaceted(false), ShaderSources.LitFragmentFaceted, instanced: false);
        _litFacetedInstanced = new LitShader(ShaderSources.LitVertexFaceted(true), ShaderSources.LitFragmentFaceted, instanced: true);
        _shadow = new LitShader(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment, instanced: true);
        foreach (var exact in new[] { false, true })
        foreach (var cut in new[] { false, true })
            _sphere[SphereProgram(exact, cut)] = new LitShader(ShaderSources.SphereVertex(exact), ShaderSources.SphereFragment(exact, cut), instanced: true);
        _litPrograms = [_lit, _litInstanced, _litCut, _litCutInstanced, _litPlain, _litPlainInstanced, _litFaceted, _litFacetedInstanced, .. _sphere];
        if (!_shadow.IsValid || !_sky.IsValid || _litPrograms.Any(p => !p.IsValid))
            throw new InvalidOperationException("The scene shaders did not compile (OpenGL 3.3 is required).");
    }

    public static Vector3 ToGpu(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Draws with every program and in every state the scene uses (opaque and see-through, one by one and
    /// instanced, cut and whole, the shadows, the sky's gradient, text) into the back buffer before the first
    /// frame, which clears it. A software renderer compiles the code for each program and state at its first
    /// draw: tens of milliseconds that would otherwise stall the first frames and the fade into the game.
    /// </summary>
    public void Prime(int width, int height)
    {
        _sky.Draw(Raylib_cs.Color.SkyBlue, Raylib_cs.Color.White);
        var camera = new Camera3D { Position = new Vector3(0, 2, 6), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45, Projection = CameraProjection.Perspective };
        var lightDir = Vector3.Normalize(new Vector3(0.3f, -1, 0.4f));
        var box = _meshes.Get(_primeBox);
        var matrices = new List<Matrix4x4>(InstancedMinimum);
        for (int i = 0; i < InstancedMinimum; i++) matrices.Add(Matrix4x4.CreateTranslation(i * 0.1f, 0, 0));
        Raylib.BeginMode3D(camera);
        foreach (var transparent in new[] { false, true })
        {
            if (transparent) Rlgl.DisableDepthMask();
            foreach (var shader in _litPrograms)
            {
                shader.SetScene(lightDir, Vector3.One, 0.5f, Vector3.One, Vector3.One, camera.Position);
                shader.SetColor(transparent ? new PColor(1, 1, 1, 0.5f) : PColor.White);
                shader.SetRadius(0.5f);
                if (shader == _lit || shader == _litCut || shader == _litPlain || shader == _litFaceted) Raylib.DrawMesh(box, shader.Material, Matrix4x4.Identity);
                else if (_sphere.Contains(shader))
                {
                    _spheres.Clear();
                    _spheres.Draw(shader, _spheres.Add(matrices, Mirror), matrices.Count);
                }
                else DrawInstanced(box, shader.Material, matrices);
            }
            Rlgl.EnableDepthMask();
        }
        _sky.Draw(Raylib_cs.Color.SkyBlue, Raylib_cs.Color.White);
        Rlgl.DisableDepthMask();
        DrawInstanced(_meshes.Get(_shadowDisc), _shadow.Material, matrices);
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        _fonts.Draw("0123456789", new Vector2(8, 8), 24, Raylib_cs.Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(8, 40, 120, 40), 0.4f, 6, new Raylib_cs.Color(0, 0, 0, 150));
        Rlgl.DrawRenderBatchActive();
        DrawCalls = 0;
    }

    private readonly PMesh _primeBox = MeshFactory.Box(Vector3.One);

    /// <param name="panels">The HUD's panels on screen, which the world's labels keep clear of.</param>
    public void Draw(Engine engine, int width, int height, IReadOnlyList<ScreenRect> panels)
    {
        DrawCalls = 0;
        Triangles = 0;
        var settings = engine.RenderSettings;
        var (skyTop, skyBottom) = SkyColors(settings);
        SkyGradient.ClearDepth();
        var camera = Platform.Cameras.Camera.MainOf(engine);
        if (camera == null)
        {
            _sky.Draw(skyTop, skyBottom);
            return;
        }
        var camPos = camera.transform.position;
        var rc = new Camera3D
        {
            Position = ToGpu(camPos),
            Target = ToGpu(camPos + camera.transform.forward),
            Up = ToGpu(camera.transform.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };

        _batcher.Build(Renderer.All(engine), camera, Instanced);

        var light = Light.SunOf(engine);
        var lightDir = ToGpu(light?.direction ?? Vector3.Normalize(new Vector3(0.3f, -1, 0.4f)));
        var lightColor = light != null ? RaylibColors.Rgb(light.color) * light.intensity : Vector3.One;
        // The sky lights what faces up, paled so light surfaces keep their own colour rather than turning blue.
        var sky = Vector3.Lerp(RaylibColors.Rgb(settings.skybox?.color ?? PColor.White), Vector3.One, 0.55f);
        var ground = new Vector3(0.35f, 0.3f, 0.25f);
        foreach (var program in _litPrograms) program.SetScene(lightDir, lightColor, settings.ambientIntensity, sky, ground, ToGpu(camPos));

        Raylib.BeginMode3D(rc);
        // Indexed loops over the read-only lists: a foreach would box their enumerators, one object a loop a frame.
        var batches = _batcher.Batches;
        // Every sphere of the frame goes up at once, before the first is drawn.
        _spheres.Clear();
        for (int i = 0; i < batches.Count; i++)
            batches[i].SphereStart = Traced(batches[i]) ? _spheres.Add(batches[i].Matrices, Mirror) : -1;
        _order.Build(batches, _copyByCopy);
        var opaque = _order.Draws;
        for (int i = 0; i < opaque.Count; i++)
            DrawBatch(opaque[i].Batch, opaque[i].Copy);
        // The opaque scene goes to the renderer's threads now, to be drawn while this thread goes on with the
        // sky, the see-through shapes, the labels and the HUD: a software renderer draws only what it was
        // handed, and otherwise starts on the whole frame when it is presented.
        HandOver();
        // The sky fills what the opaque scene left, before anything is blended over it.
        _sky.Draw(skyTop, skyBottom);
        DrawShadows(settings);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Transparent) DrawBatch(batches[i]);
        DrawParticles(engine, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _labels.Draw(engine, camera, width, height, panels);
        Raylib.EndMode3D();

        _meshes.EndFrame();
    }

    /// <summary>The sky's colour at the top of the screen and at the horizon (the bottom), opaque.</summary>
    private static (Raylib_cs.Color top, Raylib_cs.Color bottom) SkyColors(RenderSettingsState settings)
    {
        var top = settings.skybox?.color ?? new PColor(0.45f, 0.7f, 0.95f);
        var bottom = settings.skybox != null && settings.skybox.HasProperty(RenderSettingsState.HorizonColorId)
            ? settings.skybox.GetColor(RenderSettingsState.HorizonColorId)
            : PColor.Lerp(top, PColor.White, 0.45f);
        return (RaylibColors.From(top with { a = 1 }), RaylibColors.From(bottom with { a = 1 }));
    }

    /// <summary>
    /// Whether the batch's spheres are traced rather than drawn as their mesh: a sphere being pulled out of
    /// shape needs its mesh, and the one-call-per-mesh baseline keeps meshes too.
    /// </summary>
    private static int SphereProgram(bool exact, bool cut) => (exact ? 2 : 0) + (cut ? 1 : 0);

    private bool Traced(DrawBatch batch) =>
        Instanced && batch.Mesh.SphereRadius > 0
        && !(batch.Overrides.TryGet(Platform.Rendering.Shader.DeformationId, out var deformation) && deformation.X > 0);

    /// <param name="copy">The one copy to draw, of a batch drawn copy by copy; <see cref="OpaqueDraw.AllCopies"/> for all.</param>
    private void DrawBatch(DrawBatch batch, int copy = OpaqueDraw.AllCopies)
    {
        var gpu = _meshes.Get(batch.Mesh, out var faceted);
        var ov = batch.Overrides;
        Vector4? plane = ov.TryGet(Platform.Rendering.Shader.PlaneId, out var p) ? new Vector4(p.X, p.Y, -p.Z, p.W) : null;
        ov.TryGet(Platform.Rendering.Shader.TargetId, out var target);
        ov.TryGet(Platform.Rendering.Shader.DeformationId, out var deformation);
        var count = batch.Matrices.Count;
        var instanced = count >= InstancedMinimum && Instanced;
        var cut = batch.Fade < 1f;
        var traced = batch.SphereStart >= 0;
        var pattern = (int)(ov.TryGet(Platform.Rendering.Shader.PatternId, out var patternOverride) ? patternOverride.X : batch.Material.GetFloat(Platform.Rendering.Shader.PatternId));
        var plain = !cut && pattern == 0 && plane == null;
        var shader = traced ? _sphere[SphereProgram(count < CrowdMinimum, cut)]
            : instanced ? (cut ? _litCutInstanced : plain ? (faceted ? _litFacetedInstanced : _litPlainInstanced) : _litInstanced)
            : (cut ? _litCut : plain ? (faceted ? _litFaceted : _litPlain) : _lit);
        shader.SetColor(batch.Color);
        shader.SetOverrides(batch.Material.shader == ShaderKind.Unlit, plane, target, deformation.X);
        shader.SetFade(batch.Fade);
        shader.SetPattern(pattern);

        if (traced)
        {
            shader.SetRadius(batch.Mesh.SphereRadius);
            Triangles += count;
            // The square faces the eye whichever way the matrix turns it.
            Rlgl.DisableBackfaceCulling();
            _spheres.Draw(shader, batch.SphereStart, count);
            DrawCalls++;
            Rlgl.EnableBackfaceCulling();
            return;
        }
        Triangles += (long)gpu.TriangleCount * (copy < 0 ? count : 1);

        if (!instanced)
        {
            var matrices = batch.Matrices;
            int from = copy < 0 ? 0 : copy, to = copy < 0 ? matrices.Count : copy + 1;
            for (int i = from; i < to; i++)
            {
                Raylib.DrawMesh(gpu, shader.Material, Matrix4x4.Transpose(matrices[i] * Mirror));
                DrawCalls++;
            }
            return;
        }
        DrawInstanced(gpu, shader.Material, batch.Matrices);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFlush();

    // False once the GL library could not be reached by name (the window's own loader found it): the frame is
    // then handed over when it is presented, as it would be without this.
    private static bool _canHandOver = true;

    private static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_canHandOver) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _canHandOver = false;
        }
    }

    private void DrawInstanced(Raylib_cs.Mesh gpu, Raylib_cs.Material material, List<Matrix4x4> matrices)
    {
        var count = matrices.Count;
        if (_scratch.Length < count) _scratch = new Matrix4x4[Math.Max(count, _scratch.Length * 2)];
        for (int i = 0; i < count; i++) _scratch[i] = Matrix4x4.Transpose(matrices[i] * Mirror);
        fixed (Matrix4x4* ptr = _scratch) Raylib.DrawMeshInstanced(gpu, material, ptr, count);
        DrawCalls++;
    }

    private readonly List<Matrix4x4> _shadowMatrices = new();

    private void DrawShadows(RenderSettingsState settings)
    {
        var casters = _batcher.ShadowCasters;
        if (casters.Count == 0) return;
        _shadowMatrices.Clear();
        var groundY = settings.shadowPlaneHeight + 0.02f;
        for (int i = 0; i < casters.Count; i++)
        {
            var (c, r) = casters[i];
            var height = MathF.Max(0, c.Y - r - settings.shadowPlaneHeight);
            var size = r * 2.1f * Math.Clamp(1 - height * 0.12f, 0.35f, 1f);
            _shadowMatrices.Add(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(c.X, groundY, c.Z));
        }
        _shadow.SetColor(settings.shadowColor);
        var gpu = _meshes.Get(_shadowDisc);
        Rlgl.DisableDepthMask();
        if (Instanced) DrawInstanced(gpu, _shadow.Material, _shadowMatrices);
        else
        {
            // The baseline draws each shadow on its own, through the same program, one instance per call.
            var one = new List<Matrix4x4>(1) { default };
            foreach (var m in _shadowMatrices)
            {
                one[0] = m;
                DrawInstanced(gpu, _shadow.Material, one);
            }
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Engine engine, Platform.Cameras.Camera camera)
    {
        var right = ToGpu(camera.transform.right);
        var up = ToGpu(camera.transform.up);
        bool any = false;
        var systems = ParticleSystem.All(engine);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || !ps.sceneObject.activeInHierarchy) continue;
            if (!any)
            {
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            foreach (ref readonly var p in ps.Particles)
            {
                var fade = 1 - p.age / MathF.Max(1e-3f, p.lifetime);
                var c = RaylibColors.From(p.color with { a = p.color.a * fade });
                var center = ToGpu(p.position);
                var h = p.size * 0.5f;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Counter-clockwise as seen from the camera.
                Vertex(center - right * h - up * h);
                Vertex(center + right * h - up * h);
                Vertex(center + right * h + up * h);
                Vertex(center - right * h + up * h);
            }
        }
        if (any)
        {
            Rlgl.End();
            DrawCalls++;
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var program in _litPrograms) program.Dispose();
        _shadow.Dispose();
        _spheres.Dispose();
        _sky.Dispose();
    }
}
