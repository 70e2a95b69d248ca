namespace Blobworks.Desktop.Rendering;

/// <summary>
/// GLSL 330 programs. The lit program shades with the directional light (half-Lambert wrap for soft
/// shading, a sky/ground ambient and a faint rim), tints with "_Color", pales and fades what lies above the
/// "_Plane" fill plane, pulls vertices towards "_Target" by "_Deformation", draws the "_Pattern" mark in a
/// second shade and cuts away a faded shape in an even dither. The instanced variant takes the model matrix
/// per instance.
/// </summary>
internal static class ShaderSources
{
    // What every lit vertex program takes, and the pull towards "_Target".
    private const string LitVertexInputs = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 u_target;
        uniform float u_deformation;

        vec3 pulled(vec3 p, vec3 n)
        {
            if (u_deformation <= 0.0) return p;
            vec3 toTarget = u_target.xyz - p;
            float len = length(toTarget);
            float facing = len > 1e-5 ? dot(normalize(n), toTarget / len) : 1.0;
            // The side that faces the target goes first, so the shape stretches towards it.
            float k = clamp(u_deformation * (0.7 + 0.3 * facing), 0.0, 1.0);
            return mix(p, u_target.xyz, k);
        }

        """;

    private const string LitVertexBody = LitVertexInputs + """
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec3 fragObjectPos;

        void main()
        {
            vec3 p = pulled(vertexPosition, vertexNormal);
            mat4 model = MODEL_MATRIX;
            vec4 world = model * vec4(p, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragObjectPos = vertexPosition;
            gl_Position = CLIP_POSITION;
        }
        """;

    // A faceted mesh's light is worked out at its corners, its rim per pixel: see LitVertexFaceted.
    private const string FacetedVertexBody = LitVertexInputs + """
        out vec4 fragColor;
        out vec3 fragToEye;
        flat out vec3 faceNormal;

        void main()
        {
            vec3 p = pulled(vertexPosition, vertexNormal);
            mat4 model = MODEL_MATRIX;
            vec4 world = model * vec4(p, 1.0);
            faceNormal = normalize(mat3(model) * vertexNormal);
            fragColor = vec4(lit(faceNormal, colDiffuse.rgb), colDiffuse.a);
            fragToEye = u_viewPos - world.xyz;
            gl_Position = CLIP_POSITION;
        }
        """;

    public static string LitVertex(bool instanced) => "#version 330\n" + MatrixSource(instanced) + LitVertexBody;

    /// <summary>
    /// The lit program for a faceted mesh (every triangle flat, as a plane's or a box's) with neither a pattern
    /// nor a fill plane: a flat face takes the same light from the sun and the sky at every pixel, so that is
    /// worked out once per corner and carried across the face; only the faint rim, which follows the eye, is
    /// worked out per pixel. The same colours as <see cref="LitFragmentPlain"/> gives it, for a fraction of the
    /// work: on a software renderer the per-pixel light of the ground was the largest cost of a frame.
    /// </summary>
    public static string LitVertexFaceted(bool instanced) =>
        LitShading.Replace("CUT_AWAY", "").Replace("#version 330\n", "#version 330\n" + MatrixSource(instanced)) + FacetedVertexBody;

    public static readonly string LitFragmentFaceted = LitShading.Replace("CUT_AWAY", "") + """
        in vec4 fragColor;
        in vec3 fragToEye;
        flat in vec3 faceNormal;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(fragColor.rgb + rim(faceNormal, fragToEye), fragColor.a);
        }
        """;

    // Where a vertex program finds its model matrix: per instance, or the draw's uniform.
    private static string MatrixSource(bool instanced) => instanced
        ? "in mat4 instanceTransform;\n#define MODEL_MATRIX instanceTransform\n#define CLIP_POSITION (mvp * world)\n"
        : "uniform mat4 matModel;\n#define MODEL_MATRIX matModel\n#define CLIP_POSITION (mvp * vec4(p, 1.0))\n";

    public static readonly string LitFragment = Marked(LitShading.Replace("CUT_AWAY", "")) + MeshMain;

    /// <summary>The lit program for faded shapes: pixels outside the fade's share are cut away.</summary>
    public static readonly string LitFragmentCut = Marked(LitShading.Replace("CUT_AWAY", CutAway)) + MeshMain;

    /// <summary>
    /// The lit program for the usual surface, with neither a pattern nor a fill plane: the same colours as
    /// <see cref="LitFragment"/> gives it. A software renderer runs both sides of a branch for every pixel,
    /// so the pattern's and the plane's code would cost the ground and the buildings a screen's worth of work.
    /// </summary>
    public static readonly string LitFragmentPlain = LitShading.Replace("CUT_AWAY", "") + MeshMain;

    /// <summary>The shading with the pattern's mark and the fill plane's paling compiled in.</summary>
    private static string Marked(string shading) => shading.Replace("#version 330\n", "#version 330\n#define MARKED\n");

    private const string CutAway = "if (dither(gl_FragCoord.xy) > u_fade) discard;";

    /// <summary>
    /// The shading every lit program shares: the program's own main finds the surface (a mesh's interpolated
    /// one, or a sphere's traced one) and hands its normal, world position and object-space position to
    /// <c>shade</c>. CUT_AWAY stands where a faded shape's pixels are cut.
    /// </summary>
    private const string LitShading = """
        #version 330
        uniform vec4 colDiffuse;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform float u_ambient;
        uniform vec3 u_skyColor;
        uniform vec3 u_groundColor;
        uniform vec3 u_viewPos;
        uniform vec4 u_plane;
        uniform int u_usePlane;
        uniform int u_unlit;
        uniform float u_fade;
        uniform int u_pattern;

        // 1 where the material's pattern puts its mark, seen from the mesh's centre (see SurfacePattern).
        float patternMark(vec3 p)
        {
            if (u_pattern == 0 || dot(p, p) < 1e-8) return 0.0;
            vec3 d = normalize(p);
            float around = atan(d.z, d.x) / 6.2831853 + 0.5;
            if (u_pattern == 1) return step(0.5, fract((d.y + 1.0) * 1.75));
            if (u_pattern == 2) return step(0.5, fract(around * 6.0));
            if (u_pattern == 3)
            {
                vec3 a = abs(d);
                return max(step(0.9, max(a.x, max(a.y, a.z))), step(0.965, dot(a, vec3(0.57735))));
            }
            if (u_pattern == 4) return (d.x > 0.0) != (d.z > 0.0) != (d.y > 0.0) ? 1.0 : 0.0;
            if (u_pattern == 5) return step(0.5, d.y);
            if (u_pattern == 6) return step(0.0, d.x);
            return 0.0;
        }

        // A 4 x 4 ordered-dither threshold: a faded shape keeps this share of its pixels in an even pattern.
        float dither(vec2 p)
        {
            int x = int(mod(p.x, 4.0));
            int y = int(mod(p.y, 4.0));
            int i = x + y * 4;
            const float m[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            return (m[i] + 0.5) / 16.0;
        }

        void cutAway()
        {
            CUT_AWAY
        }

        // The light a surface of this colour takes from the sun and the sky, without its rim.
        vec3 lit(vec3 n, vec3 base)
        {
            float wrap = clamp(dot(n, -u_lightDir) * 0.5 + 0.5, 0.0, 1.0);
            float diffuse = wrap * wrap;
            vec3 hemi = mix(u_groundColor, u_skyColor, n.y * 0.5 + 0.5);
            return u_unlit == 1 ? base : base * (u_ambient * hemi + u_lightColor * diffuse * (1.0 - u_ambient));
        }

        // The faint rim light where a surface turns away from the eye.
        float rim(vec3 n, vec3 toEye)
        {
            if (u_unlit == 1) return 0.0;
            // Cubed by hand: a software renderer's pow goes through a logarithm and an exponential.
            float away = 1.0 - max(dot(n, normalize(toEye)), 0.0);
            return away * away * away * 0.18;
        }

        vec4 shade(vec3 n, vec3 worldPos, vec3 objectPos)
        {
            vec3 base = colDiffuse.rgb;
        #ifdef MARKED
            if (u_pattern != 0 && patternMark(objectPos) > 0.5)
            {
                // The second shade keeps a clear step in lightness from the colour, whatever the colour.
                float luma = dot(base, vec3(0.2126, 0.7152, 0.0722));
                base = luma > 0.3 ? base * 0.42 : mix(base, vec3(1.0), 0.6);
            }
        #endif
            vec3 color = lit(n, base) + rim(n, u_viewPos - worldPos);
            float alpha = colDiffuse.a;
        #ifdef MARKED
            if (u_usePlane == 1 && dot(u_plane.xyz, worldPos) + u_plane.w > 0.0)
            {
                color = mix(color, vec3(1.0), 0.55);
                alpha *= 0.35;
            }
        #endif
            return vec4(color, alpha);
        }

        """;

    private const string MeshMain = """
        out vec4 finalColor;
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec3 fragObjectPos;

        void main()
        {
            cutAway();
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = shade(n, fragWorldPos, fragObjectPos);
        }
        """;

    /// <summary>
    /// Spheres drawn as one camera-facing triangle each (see SphereImpostors), just wide enough to cover the
    /// sphere's outline seen in perspective. Each corner brings its sphere's matrix; which corner it is
    /// follows from its number. The matrix may scale unevenly (a squashed blob is an ellipsoid): the eye's
    /// ray is traced in the sphere's own space. An exact sphere's triangle stands at its centre and each pixel
    /// takes the depth of the surface it shows. A crowd's triangle stands at the sphere's nearest point and
    /// keeps that depth: a program that writes depth is shaded before the depth test on a software
    /// renderer, so every hidden pixel of a heap would be shaded too.
    /// </summary>
    public static string SphereVertex(bool exact) => SphereVertexBody.Replace("PLACE",
        exact ? "" : "world = u_viewPos + (world - u_viewPos) * ((d - extent) / d);");

    private const string SphereVertexBody = """
        #version 330
        in vec3 sphereCenter;
        in vec3 sphereAxisX;
        in vec3 sphereAxisY;
        in vec3 sphereAxisZ;
        uniform mat4 mvp;
        uniform vec3 u_viewPos;
        uniform float u_radius;
        out vec3 rayWorld;
        out vec3 rayObject;
        flat out vec3 eyeObject;
        flat out mat3 normalMatrix;

        void main()
        {
            mat3 linear = mat3(sphereAxisX, sphereAxisY, sphereAxisZ);
            // The corners of a triangle round the circle of radius 1: its inner circle is that circle.
            int k = gl_VertexID % 3;
            vec2 corner = k == 0 ? vec2(0.0, 2.0) : vec2(k == 1 ? -1.7320508 : 1.7320508, -1.0);
            float extent = u_radius * max(length(sphereAxisX), max(length(sphereAxisY), length(sphereAxisZ)));
            vec3 toEye = u_viewPos - sphereCenter;
            float d = max(length(toEye), extent * 1.01);
            vec3 f = d > 0.0 ? toEye / d : vec3(0.0, 0.0, 1.0);
            vec3 across = abs(f.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            vec3 right = normalize(cross(across, f));
            vec3 up = cross(f, right);
            // The cone from the eye that touches the sphere cuts the plane through its centre in this radius.
            float spread = extent * d / sqrt(d * d - extent * extent);
            vec3 world = sphereCenter + (right * corner.x + up * corner.y) * spread;
            // Moved along the eye's rays, the triangle still covers the same cone.
            PLACE
            mat3 inv = inverse(linear);
            rayWorld = world - u_viewPos;
            rayObject = inv * rayWorld;
            eyeObject = inv * (u_viewPos - sphereCenter);
            normalMatrix = transpose(inv);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The sphere programs' fragment stage: exact (its own depth) or a crowd's, each whole or cut away.</summary>
    public static string SphereFragment(bool exact, bool cut) =>
        Marked(LitShading.Replace("CUT_AWAY", cut ? CutAway : ""))
        + SphereMain.Replace("DEPTH", exact ? "vec4 clip = mvp * vec4(worldPos, 1.0);\n    gl_FragDepth = (clip.z / clip.w) * 0.5 + 0.5;" : "");

    /// <summary>Where the eye's ray meets the sphere, the pixel is shaded as that surface.</summary>
    private const string SphereMain = """
        out vec4 finalColor;
        in vec3 rayWorld;
        in vec3 rayObject;
        flat in vec3 eyeObject;
        flat in mat3 normalMatrix;
        uniform mat4 mvp;
        uniform float u_radius;

        void main()
        {
            cutAway();
            float a = dot(rayObject, rayObject);
            float b = dot(eyeObject, rayObject);
            float c = dot(eyeObject, eyeObject) - u_radius * u_radius;
            float disc = b * b - a * c;
            if (disc < 0.0) discard;
            float t = (-b - sqrt(disc)) / a;
            vec3 objectPos = eyeObject + rayObject * t;
            vec3 worldPos = u_viewPos + rayWorld * t;
            DEPTH
            finalColor = shade(normalize(normalMatrix * objectPos), worldPos, objectPos);
        }
        """;

    /// <summary>Soft round shadows: a disc whose alpha falls off towards its rim, drawn just in front of the ground.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out float radial;
        void main()
        {
            radial = length(vertexPosition.xz) * 2.0;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            // Pulled a little towards the camera in depth, so the disc never fights the ground it lies on,
            // whatever the depth buffer's precision, and shows on a low pad or lot it reaches over.
            gl_Position.z -= 0.0005 * gl_Position.w;
        }
        """;

    /// <summary>
    /// radial is 0 at the disc's centre and 1 at a distance of 0.5, so a disc of another radius
    /// needs the factor in ShadowVertex changed. Alpha stays full up to 0.45, is half at 0.725 and
    /// reaches 0 at the rim, which hides the disc's straight edges.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in float radial;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float a = colDiffuse.a * (1.0 - smoothstep(0.45, 1.0, radial));
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;
}
