/*
 * Wraps one raylib shader program together with the material that draws with it, and converts the
 * platform's colours to raylib's. The constructor compiles the sources and looks up each uniform
 * once; the setters then write values into the program by those stored locations. Uniforms keep
 * their value in the program until overwritten, so a draw whose values differ from the previous
 * draw's must set them again first. Colour takes another path: it is stored in the material, and
 * reaches the program either when raylib draws with that material or through ApplyColor.
 */
using System.Numerics;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>A compiled program with the locations of the uniforms the scene renderer sets.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Raylib_cs.Shader Program;
    public readonly Material Material;
    /// <summary>
    /// A location is -1 when the program has no active uniform of that name, which lets one class
    /// serve programs with different sets of uniforms.
    /// </summary>
    private readonly int _lightDir, _lightColor, _ambient, _sky, _ground, _viewPos, _plane, _usePlane, _unlit, _target, _deformation, _fade, _pattern, _radius;

    public LitShader(string vertex, string fragment, bool instanced)
    {
        // When the sources don't compile or link, raylib hands back its default program instead of
        // throwing; IsValid tells the two apart.
        Program = Raylib.LoadShaderFromMemory(vertex, fragment);
        Program.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Program, "mvp");
        Program.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Program, "colDiffuse");
        // Instanced drawing feeds the per-instance matrix through the model-matrix slot as a vertex attribute.
        Program.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Raylib.GetShaderLocationAttrib(Program, "instanceTransform")
            : Raylib.GetShaderLocation(Program, "matModel");
        _lightDir = Raylib.GetShaderLocation(Program, "u_lightDir");
        _lightColor = Raylib.GetShaderLocation(Program, "u_lightColor");
        _ambient = Raylib.GetShaderLocation(Program, "u_ambient");
        _sky = Raylib.GetShaderLocation(Program, "u_skyColor");
        _ground = Raylib.GetShaderLocation(Program, "u_groundColor");
        _viewPos = Raylib.GetShaderLocation(Program, "u_viewPos");
        _plane = Raylib.GetShaderLocation(Program, "u_plane");
        _usePlane = Raylib.GetShaderLocation(Program, "u_usePlane");
        _unlit = Raylib.GetShaderLocation(Program, "u_unlit");
        _target = Raylib.GetShaderLocation(Program, "u_target");
        _deformation = Raylib.GetShaderLocation(Program, "u_deformation");
        _fade = Raylib.GetShaderLocation(Program, "u_fade");
        _pattern = Raylib.GetShaderLocation(Program, "u_pattern");
        _radius = Raylib.GetShaderLocation(Program, "u_radius");
        SphereCenter = Raylib.GetShaderLocationAttrib(Program, "sphereCenter");
        SphereAxisX = Raylib.GetShaderLocationAttrib(Program, "sphereAxisX");
        SphereAxisY = Raylib.GetShaderLocationAttrib(Program, "sphereAxisY");
        SphereAxisZ = Raylib.GetShaderLocationAttrib(Program, "sphereAxisZ");
        Material = Raylib.LoadMaterialDefault();
        // The material gets a copy of the shader struct, but Locs is a pointer, so both copies
        // share the table filled in above.
        Material.Shader = Program;
    }

    /// <summary>A sphere program's attributes (see <see cref="SphereImpostors"/>); -1 in the others.</summary>
    public readonly int SphereCenter, SphereAxisX, SphereAxisY, SphereAxisZ;

    /// <summary>
    /// Compares with raylib's default program because a failed build yields that program's id,
    /// which is not zero.
    /// </summary>
    public bool IsValid => Program.Id != 0 && Program.Id != Rlgl.GetShaderIdDefault();

    public void SetScene(Vector3 lightDir, Vector3 lightColor, float ambient, Vector3 sky, Vector3 ground, Vector3 viewPos)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Raylib.SetShaderValue(Program, _ambient, ambient, ShaderUniformDataType.Float);
        Set(_sky, sky);
        Set(_ground, ground);
        Set(_viewPos, viewPos);
    }

    public void SetOverrides(bool unlit, Vector4? plane, Vector4 target, float deformation)
    {
        if (_unlit >= 0) Raylib.SetShaderValue(Program, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        // The plane's location stands for the pair: a program without u_plane gets neither the
        // flag nor the vector. A null plane sends flag 0 with a zero vector, so the plane of an
        // earlier draw doesn't stay switched on.
        if (_plane >= 0)
        {
            Raylib.SetShaderValue(Program, _usePlane, plane.HasValue ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Program, _plane, plane ?? Vector4.Zero, ShaderUniformDataType.Vec4);
        }
        // The deformation is sent only when u_target exists, even if the program has
        // u_deformation.
        if (_target >= 0)
        {
            Raylib.SetShaderValue(Program, _target, target, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Program, _deformation, deformation, ShaderUniformDataType.Float);
        }
    }

    /// <summary>How much of the shape is drawn (1 whole); the rest is cut away in an even pattern.</summary>
    public void SetFade(float fade)
    {
        if (_fade >= 0) Raylib.SetShaderValue(Program, _fade, Math.Clamp(fade, 0f, 1f), ShaderUniformDataType.Float);
    }

    public void SetPattern(int pattern)
    {
        if (_pattern >= 0) Raylib.SetShaderValue(Program, _pattern, pattern, ShaderUniformDataType.Int);
    }

    /// <summary>The radius of the sphere a sphere program traces, in the sphere's own space.</summary>
    public void SetRadius(float radius)
    {
        if (_radius >= 0) Raylib.SetShaderValue(Program, _radius, radius, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Changes only the material's map; a draw that bypasses the material needs ApplyColor after
    /// this.
    /// </summary>
    public void SetColor(Blobworks.Platform.Effects.Color c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(c);

    /// <summary>Hands the colour to the program itself, for a draw that bypasses the material.</summary>
    public void ApplyColor()
    {
        // Reads back the 8-bit colour, so the program gets the rounded value: a channel set to 0.5
        // is stored as 128 and sent as 128 / 255, about 0.502.
        var c = Material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var loc = Program.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc >= 0) Raylib.SetShaderValue(Program, loc, new Vector4(c.R, c.G, c.B, c.A) / 255f, ShaderUniformDataType.Vec4);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Program, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Material refers to the same program, so it must not be drawn with after this.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Program);
}

internal static class RaylibColors
{
    /// <summary>
    /// Rounds before clamping, so channels outside 0 to 1 saturate instead of wrapping in the byte
    /// cast: 1.2 gives 306, then 255.
    /// </summary>
    public static Raylib_cs.Color From(Blobworks.Platform.Effects.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    /// <summary>
    /// Drops alpha and keeps the floats unclamped, so components above 1 survive, unlike in From.
    /// </summary>
    public static Vector3 Rgb(Blobworks.Platform.Effects.Color c) => new(c.r, c.g, c.b);
}
