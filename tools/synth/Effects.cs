/// <summary>The short effects, mono: wood and strings for the screens, metal, whooshes and thuds for battle.</summary>
static class Effects
{
    private const int Rate = 22050;

    private static float[] Thud(double freq, double seconds, Random rng, double noise = 0.6) =>
        Dsp.Drum(Rate, freq * 1.8, freq, 0.015, seconds * 0.3, noise, seconds * 0.15, seconds, rng, 0.25);

    private static float[] Tick(double freq, Random rng) =>
        Dsp.Mix(Dsp.Metal(Rate, 0.06, (freq, 1, 0.012), (freq * 2.3, 0.35, 0.006)),
            Dsp.Scale(Dsp.Noise(Rate, 0.01, 4000, 3000, 1, u => 1 - u, rng), 0.4));

    private static float[] Bell(double freq, double decay) => Dsp.Metal(Rate, decay * 3,
        (freq, 1, decay), (freq * 2.76, 0.45, decay * 0.45), (freq * 5.4, 0.25, decay * 0.25), (freq * 8.9, 0.12, decay * 0.15));

    /// <summary>A soft wooden tap with a little string in it.</summary>
    public static float[] Button()
    {
        var rng = new Random(101);
        return Dsp.FadeOut(Rate, Dsp.Mix(Tick(1400, rng), Dsp.Scale(Dsp.String(Rate, Dsp.Freq("A5"), 0.18, 0.6, 0.12, rng), 0.35)), 0.03);
    }

    /// <summary>Two bright coins.</summary>
    public static float[] Coin()
    {
        var rng = new Random(102);
        return Dsp.Mix(Bell(2093, 0.12), Dsp.Delay(Rate, Dsp.Scale(Bell(2794, 0.16), 0.9), 0.07), Dsp.Scale(Tick(5000, rng), 0.3));
    }

    /// <summary>Shaking a cup of bamboo fortune sticks: clicks that come faster and fall silent.</summary>
    public static float[] Draw()
    {
        var rng = new Random(103);
        const double seconds = 0.9;
        var x = new float[(int)(seconds * Rate)];
        double t = 0;
        while (t < 0.8)
        {
            var click = Dsp.Scale(Tick(1800 + rng.NextDouble() * 1400, rng), 0.4 + 0.6 * rng.NextDouble());
            int at = (int)(t * Rate);
            double shake = 0.6 + 0.4 * Math.Sin(t * Math.PI * 2 * 4); // four shakes
            for (int i = 0; i < click.Length && at + i < x.Length; i++) x[at + i] += (float)(click[i] * shake);
            t += 0.045 - 0.025 * (t / 0.8) + rng.NextDouble() * 0.01;
        }
        return Dsp.Mix(x, Dsp.Scale(Dsp.Noise(Rate, seconds, 2500, 3500, 0.8, u => 0.07 * Math.Sin(Math.PI * u), rng), 1));
    }

    /// <summary>A stick drops out, then a rising strum and a shimmer.</summary>
    public static float[] Reveal()
    {
        var rng = new Random(104);
        var parts = new List<float[]> { Dsp.Scale(Tick(2200, rng), 0.6) };
        string[] chord = { "D5", "F#5", "A5", "D6" };
        for (int i = 0; i < chord.Length; i++)
            parts.Add(Dsp.Delay(Rate, Dsp.Scale(Dsp.String(Rate, Dsp.Freq(chord[i]), 1.3, 0.7, 0.9, rng), 0.85), 0.12 + i * 0.045));
        parts.Add(Dsp.Delay(Rate, Dsp.Scale(Bell(1760, 0.3), 0.2), 0.26));
        return Dsp.FadeOut(Rate, Dsp.Mix(parts.ToArray()), 0.2);
    }

    /// <summary>Blade on blade: a short bright crack, ringing metal and a dull blow under it.</summary>
    public static float[] Hit()
    {
        var rng = new Random(105);
        var crack = Dsp.Noise(Rate, 0.06, 3500, 2000, 0.9, u => Math.Pow(1 - u, 2), rng);
        var ring = Dsp.Scale(Dsp.Metal(Rate, 0.25, (1870, 1, 0.05), (2950, 0.7, 0.04), (4120, 0.5, 0.03)), 0.35);
        return Dsp.FadeOut(Rate, Dsp.Mix(crack, ring, Dsp.Scale(Thud(110, 0.12, rng), 0.8)), 0.04);
    }

    /// <summary>An arrow in flight: a rising hiss, ending in a small thunk.</summary>
    public static float[] Arrow()
    {
        var rng = new Random(106);
        var hiss = Dsp.Noise(Rate, 0.22, 1800, 5200, 2.5, u => Math.Sin(Math.PI * Math.Pow(u, 0.7)), rng);
        return Dsp.FadeOut(Rate, Dsp.Mix(hiss, Dsp.Delay(Rate, Dsp.Scale(Thud(260, 0.06, rng, 0.3), 0.45), 0.2)), 0.02);
    }

    /// <summary>Something heavy thrown: a lower, slower swish and a thud.</summary>
    public static float[] Throw()
    {
        var rng = new Random(107);
        var swish = Dsp.Noise(Rate, 0.3, 500, 1400, 1.6, u => Math.Pow(Math.Sin(Math.PI * u), 2), rng);
        return Dsp.FadeOut(Rate, Dsp.Mix(swish, Dsp.Delay(Rate, Thud(85, 0.2, rng), 0.26)), 0.03);
    }

    /// <summary>Hooves at the gallop, three strides, over a low rumble.</summary>
    public static float[] Charge()
    {
        var rng = new Random(108);
        var parts = new List<float[]>();
        double[] stride = { 0, 0.07, 0.16 };
        for (int s = 0; s < 3; s++)
            for (int k = 0; k < stride.Length; k++)
                parts.Add(Dsp.Delay(Rate, Dsp.Scale(Thud(120 + rng.NextDouble() * 40, 0.09, rng, 0.9), (k == 2 ? 1 : 0.7) * (0.75 + 0.12 * s)),
                    s * 0.3 + stride[k]));
        parts.Add(Dsp.Scale(Dsp.LowPass(Rate, Dsp.Noise(Rate, 1.0, 150, 250, 0.7, u => Math.Sin(Math.PI * u), rng), 600), 0.6));
        return Dsp.FadeOut(Rate, Dsp.Mix(parts.ToArray()), 0.1);
    }

    /// <summary>A body falling: a heavy thud and a short rattle of gear.</summary>
    public static float[] Fall()
    {
        var rng = new Random(109);
        var parts = new List<float[]> { Thud(70, 0.45, rng, 0.8), Dsp.Delay(Rate, Dsp.Scale(Thud(90, 0.25, rng), 0.5), 0.09) };
        for (int k = 0; k < 4; k++)
            parts.Add(Dsp.Delay(Rate, Dsp.Scale(Tick(2400 + 500 * k, rng), 0.12), 0.03 + k * 0.035 + rng.NextDouble() * 0.01));
        return Dsp.FadeOut(Rate, Dsp.Mix(parts.ToArray()), 0.08);
    }

    /// <summary>A horse's cry, rising and falling with a fast shake, and its fall.</summary>
    public static float[] HorseLost()
    {
        var rng = new Random(110);
        const double seconds = 0.75;
        var cry = Dsp.Voice(Rate, seconds, u => u < 0.25 ? 520 + 500 * (u / 0.25) : 1020 - 620 * ((u - 0.25) / 0.75),
            19, 0.06, u => Math.Min(1, u * 12) * Math.Pow(1 - u, 1.3), new[] { 1, 0.8, 0.6, 0.5, 0.35, 0.25, 0.15, 0.1 });
        var breath = Dsp.Noise(Rate, seconds, 1500, 900, 1.5, u => 0.25 * Math.Min(1, u * 8) * (1 - u), rng);
        var body = Dsp.Delay(Rate, Dsp.Scale(Thud(65, 0.35, rng), 0.7), 0.45);
        return Dsp.FadeOut(Rate, Dsp.Mix(Dsp.HighPass(Rate, Dsp.Mix(cry, breath), 300), body), 0.05);
    }

    /// <summary>A rising run of bells and a sparkle: something good was given.</summary>
    public static float[] Reward()
    {
        var rng = new Random(111);
        var parts = new List<float[]>();
        double[] notes = { Dsp.Freq("D6"), Dsp.Freq("F#6"), Dsp.Freq("A6"), Dsp.Freq("D7") };
        for (int i = 0; i < notes.Length; i++) parts.Add(Dsp.Delay(Rate, Dsp.Scale(Bell(notes[i], 0.25), 0.6), i * 0.08));
        parts.Add(Dsp.Delay(Rate, Dsp.Noise(Rate, 0.6, 6000, 9000, 1.5, u => 0.15 * Math.Pow(1 - u, 2), rng), 0.25));
        return Dsp.FadeOut(Rate, Dsp.Mix(parts.ToArray()), 0.2);
    }
}
