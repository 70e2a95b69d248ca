using BlobScripts;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;

namespace Blobworks.Game.Tests.Blobs;

/// <summary>
/// The shipped blob types stay apart for players with the common colour-vision deficiencies: their colours
/// keep a clear distance when the deficiencies are simulated, and each type carries its own pattern.
/// </summary>
public class PaletteTests
{
    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    public static readonly TheoryData<string, float[]> Visions = new()
    {
        { "normal", new float[] { 1, 0, 0, 0, 1, 0, 0, 0, 1 } },
        { "protanopia", new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f } },
        { "deuteranopia", new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f } },
        { "tritanopia", new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>CIE76 colour difference: about 2 is just noticeable, 10 is plain side by side.</summary>
    public const double MinimumDifference = 15;

    private static IReadOnlyList<BlobSettings> Library() =>
        BlobSettingsContent.Load(Path.Combine(GameTestHost.RealContent, BlobSettingsContent.FileName)).BlobSettings;

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_pair_of_blob_colours_stays_apart_under_the_simulated_vision(string vision, float[] matrix)
    {
        var types = Library();
        var close = new List<string>();
        for (int a = 0; a < types.Count; a++)
        for (int b = a + 1; b < types.Count; b++)
        {
            var d = Difference(Simulate(types[a].material.color, matrix), Simulate(types[b].material.color, matrix));
            if (d < MinimumDifference) close.Add($"{types[a].name}-{types[b].name} {d:0.0}");
        }
        Assert.True(close.Count == 0, $"{vision}: {string.Join(", ", close)}");
    }

    [Fact]
    public void The_old_red_blue_green_palette_would_have_failed_the_check()
    {
        // Blue beside purple and gold beside yellow were hard to tell apart with deuteranopia.
        var deuteranopia = (float[])Visions.Single(v => (string)v[0] == "deuteranopia")[1];
        var d = Difference(Simulate(Color.FromHex("#3A86F0"), deuteranopia), Simulate(Color.FromHex("#9B51E0"), deuteranopia));
        Assert.True(d < MinimumDifference, $"{d:0.0}");
    }

    [Fact]
    public void Every_type_carries_its_own_pattern_on_its_material()
    {
        var types = Library();
        Assert.Equal(types.Count, types.Select(t => t.pattern).Distinct().Count());
        foreach (var t in types) Assert.Equal((float)(int)t.pattern, t.material.GetFloat(Shader.PatternId));
    }

    private static (double l, double a, double b) Simulate(Color c, float[] m)
    {
        double r = Linear(c.r), g = Linear(c.g), bl = Linear(c.b);
        double R = Math.Clamp(m[0] * r + m[1] * g + m[2] * bl, 0, 1);
        double G = Math.Clamp(m[3] * r + m[4] * g + m[5] * bl, 0, 1);
        double B = Math.Clamp(m[6] * r + m[7] * g + m[8] * bl, 0, 1);
        // Linear sRGB to CIE XYZ (D65) to L*a*b*.
        double x = (0.4124 * R + 0.3576 * G + 0.1805 * B) / 0.95047;
        double y = 0.2126 * R + 0.7152 * G + 0.0722 * B;
        double z = (0.0193 * R + 0.1192 * G + 0.9505 * B) / 1.08883;
        double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Difference((double l, double a, double b) p, (double l, double a, double b) q) =>
        Math.Sqrt((p.l - q.l) * (p.l - q.l) + (p.a - q.a) * (p.a - q.a) + (p.b - q.b) * (p.b - q.b));
}
