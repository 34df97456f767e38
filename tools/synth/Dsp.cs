/// <summary>
/// The instruments and helpers the sounds are made of: plucked strings (Karplus–Strong with a fractional delay),
/// membrane drums, struck metal as a sum of decaying partials, filtered noise, a small room reverb, and a stereo
/// buffer that can fold its tail onto its start so that a loop joins without a seam.
/// </summary>
static class Dsp
{
    public const double TwoPi = Math.PI * 2;

    public static double Freq(string note)
    {
        // "A4", "F#3", "Bb5": equal temperament from A4 = 440 Hz.
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        int i = 0;
        int semitone = steps[note[i++] - 'A'];
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(note[i..]);
        int midi = 12 * (octave + 1) + semitone;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// A plucked string: a delay line one period long, excited by filtered noise at every strike time (so a
    /// tremolo re-plucks the same ringing string), damped by a two-point average and a loop gain that gives the
    /// asked decay time. bright (0..1) shapes the excitation; pluckAt (0..0.5) where along the string it is struck.
    /// </summary>
    public static float[] String(int rate, double freq, double seconds, double bright, double t60, Random rng,
        double[] strikes = null, double[] amps = null, double pluckAt = 0.18)
    {
        strikes ??= new[] { 0.0 };
        int n = (int)(seconds * rate);
        var output = new float[n];
        double period = rate / freq;
        // The loop delays by its length less half a sample (the average reads the next, newer, sample too) plus the
        // all-pass's fraction.
        int length = Math.Max(2, (int)Math.Floor(period + 0.5));
        double frac = period + 0.5 - length;
        if (frac < 0.1) { length--; frac += 1; } // keeps the all-pass coefficient away from its unstable edge
        double c = (1 - frac) / (1 + frac);
        double g = Math.Pow(0.001, 1.0 / (t60 * freq));
        var line = new double[length];
        var burst = new double[length];
        int next = 0, p = 0;
        double apX = 0, apY = 0;
        for (int i = 0; i < n; i++)
        {
            while (next < strikes.Length && i >= (int)(strikes[next] * rate))
            {
                Excite(burst, bright, pluckAt, rng);
                double a = amps == null ? 1 : amps[next];
                for (int k = 0; k < length; k++) line[(p + k) % length] += a * burst[k];
                next++;
            }
            double cur = line[p];
            int q = p + 1 == length ? 0 : p + 1;
            double avg = 0.5 * (cur + line[q]);
            double ap = c * avg + apX - c * apY;
            apX = avg;
            apY = ap;
            line[p] = g * ap;
            output[i] = (float)cur;
            p = q;
        }
        return output;
    }

    private static void Excite(double[] burst, double bright, double pluckAt, Random rng)
    {
        int n = burst.Length;
        double lp = 0, mean = 0;
        for (int k = 0; k < n; k++)
        {
            lp += bright * (rng.NextDouble() * 2 - 1 - lp);
            burst[k] = lp;
        }
        // Striking away from the end cancels the harmonics with a node there: a comb on the excitation.
        int d = Math.Max(1, (int)(n * pluckAt));
        for (int k = n - 1; k >= d; k--) burst[k] -= burst[k - d];
        for (int k = 0; k < n; k++) mean += burst[k];
        mean /= n;
        double peak = 1e-9;
        for (int k = 0; k < n; k++) { burst[k] -= mean; peak = Math.Max(peak, Math.Abs(burst[k])); }
        for (int k = 0; k < n; k++) burst[k] /= peak;
    }

    /// <summary>A membrane: a sine falling from f0 to f1, a second mode above it, and a burst of skin noise.</summary>
    public static float[] Drum(int rate, double f0, double f1, double pitchTau, double decay, double noise, double noiseDecay,
        double seconds, Random rng, double noiseCut = 0.2)
    {
        int n = (int)(seconds * rate);
        var output = new float[n];
        double phase = 0, phase2 = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = f1 + (f0 - f1) * Math.Exp(-t / pitchTau);
            phase += TwoPi * f / rate;
            phase2 += TwoPi * f * 1.59 / rate;
            double body = Math.Sin(phase) * Math.Exp(-t / decay) + 0.3 * Math.Sin(phase2) * Math.Exp(-t / (decay * 0.5));
            lp += noiseCut * (rng.NextDouble() * 2 - 1 - lp);
            double attack = Math.Min(1, t * rate / 24.0);
            output[i] = (float)(attack * body + noise * lp * Math.Exp(-t / noiseDecay));
        }
        return output;
    }

    /// <summary>Struck metal: partials (frequency, amplitude, decay in seconds), each a decaying sine.</summary>
    public static float[] Metal(int rate, double seconds, params (double freq, double amp, double decay)[] partials)
    {
        int n = (int)(seconds * rate);
        var output = new float[n];
        foreach (var (freq, amp, decay) in partials)
        {
            if (freq >= rate / 2.0) continue;
            double w = TwoPi * freq / rate;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / rate;
                output[i] += (float)(amp * Math.Sin(w * i) * Math.Exp(-t / decay) * Math.Min(1, i / 20.0));
            }
        }
        return output;
    }

    /// <summary>
    /// Noise through a band-pass whose centre moves from f0 to f1 (exponentially), shaped by an envelope of t in 0..1.
    /// </summary>
    public static float[] Noise(int rate, double seconds, double f0, double f1, double q, Func<double, double> envelope, Random rng)
    {
        int n = (int)(seconds * rate);
        var output = new float[n];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            double f = f0 * Math.Pow(f1 / f0, u);
            double w = TwoPi * Math.Min(f, rate * 0.45) / rate;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
            double x = rng.NextDouble() * 2 - 1;
            double y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            output[i] = (float)(y * envelope(u));
        }
        return output;
    }

    /// <summary>A tone with a pitch contour (Hz over t in 0..1), vibrato and a few harmonics, under an envelope.</summary>
    public static float[] Voice(int rate, double seconds, Func<double, double> pitch, double vibratoHz, double vibratoDepth,
        Func<double, double> envelope, double[] harmonics)
    {
        int n = (int)(seconds * rate);
        var output = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n, t = (double)i / rate;
            double f = pitch(u) * (1 + vibratoDepth * Math.Sin(TwoPi * vibratoHz * t));
            phase += TwoPi * f / rate;
            double s = 0;
            for (int h = 0; h < harmonics.Length; h++)
                if (f * (h + 1) < rate * 0.45) s += harmonics[h] * Math.Sin(phase * (h + 1));
            output[i] = (float)(s * envelope(u));
        }
        return output;
    }

    public static float[] Scale(float[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
        return x;
    }

    public static float[] Mix(params float[][] parts)
    {
        var output = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) output[i] += p[i];
        return output;
    }

    public static float[] Delay(int rate, float[] x, double seconds)
    {
        int d = (int)(seconds * rate);
        var output = new float[x.Length + d];
        Array.Copy(x, 0, output, d, x.Length);
        return output;
    }

    /// <summary>One-pole low-pass, to soften a part.</summary>
    public static float[] LowPass(int rate, float[] x, double cutoff)
    {
        double a = 1 - Math.Exp(-TwoPi * cutoff / rate), y = 0;
        var output = new float[x.Length];
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); output[i] = (float)y; }
        return output;
    }

    public static float[] HighPass(int rate, float[] x, double cutoff)
    {
        var low = LowPass(rate, x, cutoff);
        var output = new float[x.Length];
        for (int i = 0; i < x.Length; i++) output[i] = x[i] - low[i];
        return output;
    }

    /// <summary>Fades the last part out so that a cut never clicks.</summary>
    public static float[] FadeOut(int rate, float[] x, double seconds)
    {
        int n = Math.Min(x.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= (float)(i / (double)n);
        return x;
    }
}

/// <summary>A stereo buffer that parts are added into at a time and pan.</summary>
sealed class Stereo
{
    public readonly int Rate;
    public float[] L, R;

    public Stereo(int rate, double seconds)
    {
        Rate = rate;
        L = new float[(int)(seconds * rate)];
        R = new float[L.Length];
    }

    public int Length => L.Length;

    /// <summary>pan -1 left .. 1 right, equal power.</summary>
    public void Add(float[] part, double at, double gain, double pan = 0)
    {
        int start = (int)Math.Round(at * Rate);
        double angle = (pan + 1) * Math.PI / 4;
        float gl = (float)(gain * Math.Cos(angle) * Math.Sqrt(2)), gr = (float)(gain * Math.Sin(angle) * Math.Sqrt(2));
        for (int i = 0; i < part.Length; i++)
        {
            int j = start + i;
            if (j < 0 || j >= L.Length) continue;
            L[j] += part[i] * gl;
            R[j] += part[i] * gr;
        }
    }

    /// <summary>A small room: four damped combs and two all-passes per side (slightly different lengths per side).</summary>
    public void Reverb(double wet, double roomSize = 0.84, double damping = 0.3)
    {
        var inMono = new float[Length];
        for (int i = 0; i < Length; i++) inMono[i] = 0.5f * (L[i] + R[i]);
        var wl = Room(inMono, 0, roomSize, damping);
        var wr = Room(inMono, 23, roomSize, damping);
        for (int i = 0; i < Length; i++)
        {
            L[i] += (float)(wet * wl[i]);
            R[i] += (float)(wet * wr[i]);
        }
    }

    private float[] Room(float[] input, int spread, double feedback, double damping)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] allpasses = { 556, 441 };
        double k = Rate / 44100.0;
        var sum = new float[input.Length];
        foreach (var len0 in combs)
        {
            int len = (int)((len0 + spread) * k);
            var buf = new double[len];
            double store = 0;
            int p = 0;
            for (int i = 0; i < input.Length; i++)
            {
                double o = buf[p];
                store = o * (1 - damping) + store * damping;
                buf[p] = input[i] * 0.25 + store * feedback;
                sum[i] += (float)o;
                p = p + 1 == len ? 0 : p + 1;
            }
        }
        foreach (var len0 in allpasses)
        {
            int len = (int)((len0 + spread) * k);
            var buf = new double[len];
            int p = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                double b = buf[p];
                double o = -sum[i] + b;
                buf[p] = sum[i] + b * 0.5;
                sum[i] = (float)o;
                p = p + 1 == len ? 0 : p + 1;
            }
        }
        return sum;
    }

    /// <summary>Adds everything past <paramref name="loopSeconds"/> onto the start and cuts there: the loop's
    /// end rings on into its beginning exactly as it would in an endless play.</summary>
    public void FoldLoop(double loopSeconds)
    {
        int n = (int)Math.Round(loopSeconds * Rate);
        for (int i = n; i < Length; i++)
        {
            L[(i - n) % n] += L[i];
            R[(i - n) % n] += R[i];
        }
        Array.Resize(ref L, n);
        Array.Resize(ref R, n);
    }

    public double Peak()
    {
        double p = 0;
        for (int i = 0; i < Length; i++) p = Math.Max(p, Math.Max(Math.Abs(L[i]), Math.Abs(R[i])));
        return p;
    }

    public void Gain(double g)
    {
        for (int i = 0; i < Length; i++) { L[i] = (float)(L[i] * g); R[i] = (float)(R[i] * g); }
    }
}
