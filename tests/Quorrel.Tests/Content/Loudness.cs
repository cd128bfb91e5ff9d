namespace Quorrel.Tests.Content;

/// <summary>
/// How loud a decoded sound is heard, measured as tools/audio/loudness.py measures it: K-weighted
/// (a high-pass near 38 Hz and a +4 dB shelf above about 1.7 kHz), in LUFS, a mono sound counted
/// on two speakers as the game plays it.
/// </summary>
internal static class Loudness
{
    private const int Rate = 44100;
    private const int Block = Rate / 100;   // 10 ms
    private const int Momentary = 40;       // blocks in 400 ms
    private const int Seam = 50;            // blocks in 0.5 s: the sides of a loop point

    /// <param name="Loud">The loudest 400 ms (a shorter sound measured over 400 ms with silence after it).</param>
    /// <param name="Whole">The whole piece, gated: windows under -70 LUFS and 10 LU under the piece left out.</param>
    /// <param name="Head">The first half second.</param>
    /// <param name="Tail">The last half second.</param>
    /// <param name="First">The first 10 ms: what the ear hears just after a loop point.</param>
    /// <param name="Last">The last 10 ms: what it hears just before.</param>
    public readonly record struct Levels(double Loud, double Whole, double Head, double Tail, double First, double Last);

    public static Levels Measure(float[] samples, int channels)
    {
        int frames = samples.Length / channels;
        double speakers = channels == 1 ? 2 : 1;
        var powers = new double[(frames + Block - 1) / Block];
        int seam = Math.Min(frames, Seam * Block), edge = Math.Min(frames, Block);
        double head = 0, tail = 0, first = 0, last = 0;
        for (int c = 0; c < channels; c++)
        {
            var shelf = Shelf();
            var highPass = HighPass();
            for (int f = 0; f < frames; f++)
            {
                double y = highPass.Step(shelf.Step(samples[f * channels + c]));
                double p = speakers * y * y;
                powers[f / Block] += p / Block;
                if (f < seam) head += p / seam;
                if (f >= frames - seam) tail += p / seam;
                if (f < edge) first += p / edge;
                if (f >= frames - edge) last += p / edge;
            }
        }

        int length = Math.Max(Momentary, powers.Length);
        var padded = new double[length];
        powers.CopyTo(padded, 0);
        var windows = new List<double>();
        double running = padded.Take(Momentary).Sum();
        windows.Add(running / Momentary);
        for (int i = Momentary; i < length; i++)
        {
            running += padded[i] - padded[i - Momentary];
            windows.Add(Math.Max(0, running) / Momentary);
        }

        var gating = windows.Where((_, i) => i % 10 == 0).Where(w => Lufs(w) > -70).ToList();
        double whole = double.NegativeInfinity;
        if (gating.Count > 0)
        {
            double relative = Lufs(gating.Average()) - 10;
            whole = Lufs(gating.Where(w => Lufs(w) > relative).Average());
        }
        return new Levels(Lufs(windows.Max()), whole, Lufs(head), Lufs(tail), Lufs(first), Lufs(last));
    }

    private static double Lufs(double power) => power > 1e-12 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;

    private static Biquad Shelf()
    {
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double a = Math.Pow(10, gain / 40), w0 = 2 * Math.PI * f0 / Rate, alpha = Math.Sin(w0) / (2 * q), cos = Math.Cos(w0);
        double s = 2 * Math.Sqrt(a) * alpha;
        return new Biquad(
            a * ((a + 1) + (a - 1) * cos + s), -2 * a * ((a - 1) + (a + 1) * cos), a * ((a + 1) + (a - 1) * cos - s),
            (a + 1) - (a - 1) * cos + s, 2 * ((a - 1) - (a + 1) * cos), (a + 1) - (a - 1) * cos - s);
    }

    private static Biquad HighPass()
    {
        double f0 = 38.13547087602444, q = 0.5003270373238773;
        double w0 = 2 * Math.PI * f0 / Rate, alpha = Math.Sin(w0) / (2 * q), cos = Math.Cos(w0);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private sealed class Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        private readonly double _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0;
        private double _x1, _x2, _y1, _y2;

        public double Step(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
