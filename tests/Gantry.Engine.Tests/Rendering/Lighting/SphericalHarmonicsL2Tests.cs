/*
 * Compares SphericalHarmonicsL2 with two outside references: a numpy integration for gradients and
 * the closed form for a flat colour. Gradients go as text lines to a Python process, which answers
 * with one line of 27 numbers per gradient in the same order, nine per colour channel, so expected
 * and actual values can be matched by index. The gradient test needs the interpreter at the path
 * below, with numpy installed.
 */
using System.Diagnostics;
using System.Globalization;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;

namespace Gantry.Engine.Tests.Rendering.Lighting;

/// <summary>The three-colour ambient's projection against one computed independently, by numerical integration over the sphere in numpy.</summary>
public sealed class SphericalHarmonicsL2Tests
{
    // Debian's interpreter, which sees Debian's python3-numpy (another python3 may come first on the PATH).
    private const string DebianPython = "/usr/bin/python3";

    // A midpoint grid over the sphere, the gradient evaluated at every direction and multiplied by
    // each basis function written out in x, y, z; the sums weighted by the cells' solid angles.
    private const string Projection = """
        import sys, numpy as np
        n = 800
        theta = (np.arange(n) + 0.5) * np.pi / n
        phi = (np.arange(2 * n) + 0.5) * np.pi / n
        t, p = np.meshgrid(theta, phi, indexing="ij")
        x, y, z = np.sin(t) * np.cos(p), np.cos(t), np.sin(t) * np.sin(p)
        weight = np.sin(t) * (np.pi / n) ** 2
        basis = [np.full_like(x, 0.5 / np.sqrt(np.pi)), *(np.sqrt(3 / (4 * np.pi)) * a for a in (y, z, x)),
                 0.5 * np.sqrt(15 / np.pi) * x * y, 0.5 * np.sqrt(15 / np.pi) * y * z,
                 0.25 * np.sqrt(5 / np.pi) * (3 * z * z - 1), 0.5 * np.sqrt(15 / np.pi) * x * z,
                 0.25 * np.sqrt(15 / np.pi) * (x * x - y * y)]
        for line in sys.stdin:
            sky, equator, ground = np.array([float(v) for v in line.split()]).reshape(3, 3)
            out = []
            for c in range(3):
                f = np.where(y >= 0, equator[c] + (sky[c] - equator[c]) * y, equator[c] + (ground[c] - equator[c]) * -y)
                out += [float(np.sum(f * b * weight)) for b in basis]
            print(" ".join(repr(v) for v in out))
        """;

    /// <summary>
    /// The cases cover a lower half that is flat because ground equals equator, three different
    /// colours, channels that live in different bands with blue at zero throughout, and a gradient
    /// that is really one flat colour.
    /// </summary>
    private static readonly (Color Sky, Color Equator, Color Ground)[] Gradients =
    [
        (new Color(1, 1, 1), new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f)),
        (new Color(0.2f, 0.4f, 1), new Color(0.6f, 0.5f, 0.3f), new Color(0.1f, 0.05f, 0)),
        (new Color(0, 0, 0), new Color(1, 0, 0), new Color(0, 1, 0)),
        (new Color(0.3f, 0.3f, 0.3f), new Color(0.3f, 0.3f, 0.3f), new Color(0.3f, 0.3f, 0.3f)),
    ];

    [Fact]
    public void The_projection_of_three_colour_gradients_matches_numerical_integration_coefficient_by_coefficient()
    {
        // One Python run serves all gradients; row g of the result belongs to Gradients[g].
        var expected = ProjectWithNumpy(Gradients);
        for (var g = 0; g < Gradients.Length; g++)
        {
            var (sky, equator, ground) = Gradients[g];
            var actual = SphericalHarmonicsL2.FromGradient(sky, equator, ground).Coefficients;
            Assert.Equal(SphericalHarmonicsL2.CoefficientCount, actual.Count);
            // The margin leaves room for single-precision rounding and for the error of the
            // midpoint grid.
            for (var i = 0; i < actual.Count; i++)
                Assert.True(Math.Abs(actual[i] - expected[g][i]) < 2e-4, $"gradient {g}, coefficient {i}: {actual[i]} against {expected[g][i]}");
        }
    }

    [Fact]
    public void A_flat_colour_projects_to_the_constant_term_alone_which_gives_the_colour_back()
    {
        var coefficients = SphericalHarmonicsL2.FromColor(new Color(0.25f, 0.5f, 1)).Coefficients;
        // The constant basis function is 1 / (2√π), about 0.2821. A flat value c projects to c ·
        // 2√π, so multiplying by the basis once more gives c back: 0.25 becomes about 0.8862, and
        // 0.8862 · 0.2821 is 0.25.
        var constantBasis = 0.5f / MathF.Sqrt(MathF.PI);
        // Indices 0, 9 and 18 are the constant terms of red, green and blue.
        Assert.Equal([0.25f, 0.5f, 1], new[] { 0, 9, 18 }.Select(i => MathF.Round(coefficients[i] * constantBasis, 5)));
        // The other 24 basis functions integrate to zero over the sphere, so a flat colour must
        // leave nothing in them.
        Assert.All(Enumerable.Range(0, 27).Where(i => i % 9 != 0), i => Assert.True(Math.Abs(coefficients[i]) < 1e-6, $"coefficient {i}"));
    }

    private static double[][] ProjectWithNumpy(IEnumerable<(Color Sky, Color Equator, Color Ground)> gradients)
    {
        // The process id keeps test processes running at the same time from overwriting or
        // deleting each other's script.
        var script = Path.Combine(Path.GetTempPath(), $"sh-projection-{Environment.ProcessId}.py");
        File.WriteAllText(script, Projection);
        try
        {
            var start = new ProcessStartInfo(DebianPython, [script]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
            using var python = Process.Start(start)!;
            // Nine numbers per line, sky then equator then ground, which the script reshapes into
            // three rows. The invariant culture keeps a decimal point, which Python's float needs,
            // and "R" lets each float survive the trip through text.
            foreach (var (sky, equator, ground) in gradients)
                python.StandardInput.WriteLine(string.Join(' ', new[] { sky, equator, ground }.SelectMany(c => new[] { c.R, c.G, c.B }).Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
            // The script loops until its input ends, so without this close it would not exit and
            // the read below would not return.
            python.StandardInput.Close();
            var output = python.StandardOutput.ReadToEnd();
            var errors = python.StandardError.ReadToEnd();
            python.WaitForExit();
            // Checked before parsing, so a failed import shows Python's own message and not a
            // parse error.
            Assert.True(python.ExitCode == 0, $"numpy projection failed (python3-numpy installed?): {errors}");
            return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray())];
        }
        finally
        {
            File.Delete(script);
        }
    }
}
