using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BarrelDeck.Window.Tests;

/// <summary>Measures stretches of sound files with sox.</summary>
internal static partial class Sox
{
    /// <summary>The mean square of the samples (full scale 1) from <paramref name="start"/> for
    /// <paramref name="seconds"/>. A recording cut off by a killed program reads as far as it goes.</summary>
    public static double Power(string wav, double start, double seconds)
    {
        var psi = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { wav, "-n", "trim", Seconds(start), Seconds(seconds), "stat" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var m = RmsLine().Match(err);
        Assert.True(m.Success, $"sox could not measure {wav} at {start:0.00}+{seconds:0.00}: {err}");
        double rms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return rms * rms;
    }

    /// <summary>The whole file as mono samples at <paramref name="rate"/> (sox resamples).</summary>
    public static float[] Samples(string wav, int rate)
    {
        var psi = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-V1", wav, "-t", "raw", "-e", "floating-point", "-b", "32", "-c", "1", "-r", rate.ToString(CultureInfo.InvariantCulture), "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"sox could not decode {wav}: {err.Result}");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes.GetBuffer(), 0, samples, 0, samples.Length * 4);
        return samples;
    }

    private static string Seconds(double s) => s.ToString("0.000", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"RMS\s+amplitude:\s+([0-9.eE+-]+)")]
    private static partial Regex RmsLine();
}
