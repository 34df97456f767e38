/// <summary>
/// The four pieces: a calm loop for the hall (D pentatonic, plucked zither bass, a lute melody, a soft reed-organ
/// pad), a driving battle loop (A minor pentatonic, war drums, a lute ostinato and tremolo lead), and two stings.
/// Melodies are written as "NOTE:BEATS" tokens; "-" rests, a trailing "~" plays the note as a tremolo.
/// </summary>
static class Music
{
    private const int Rate = 44100;

    // ---- instruments ----

    private static float[] Lute(double freq, double seconds, bool tremolo, Random rng)
    {
        double ring = seconds + 0.8;
        if (!tremolo)
            return Dsp.Mix(Dsp.String(Rate, freq, ring, 0.7, 1.1, rng, pluckAt: 0.15), Pick(rng));
        // A tremolo: the string re-plucked about thirteen times a second, swelling a little, for the note's length.
        int count = Math.Max(2, (int)(seconds * 13));
        var strikes = new double[count];
        var amps = new double[count];
        for (int i = 0; i < count; i++)
        {
            strikes[i] = i / 13.0 + (rng.NextDouble() - 0.5) * 0.008;
            amps[i] = (i == 0 ? 1.0 : 0.55) * (0.85 + 0.15 * Math.Sin(i * 0.7));
        }
        strikes[0] = 0;
        return Dsp.String(Rate, freq, ring, 0.65, 0.5, rng, strikes, amps, 0.15);
    }

    // The plectrum's tick at the start of a note.
    private static float[] Pick(Random rng) => Dsp.Scale(Dsp.Noise(Rate, 0.012, 3500, 2500, 1.2, u => 1 - u, rng), 0.25);

    private static float[] Zither(double freq, double seconds, Random rng) =>
        Dsp.LowPass(Rate, Dsp.String(Rate, freq, seconds + 2.5, 0.3, 3.5, rng, pluckAt: 0.11), 2200);

    // Muted low strings for the battle ostinato: short, dark.
    private static float[] Muted(double freq, double seconds, Random rng)
    {
        var x = Dsp.String(Rate, freq, seconds + 0.05, 0.55, 0.35, rng, pluckAt: 0.2);
        return Dsp.FadeOut(Rate, Dsp.LowPass(Rate, x, 1800), 0.04);
    }

    private static float[] Reed(double[] freqs, double seconds)
    {
        var parts = freqs.Select(f => Dsp.Voice(Rate, seconds, _ => f, 4.5, 0.0025,
            u => Math.Min(1, u * seconds / 0.9) * Math.Min(1, (1 - u) * seconds / 0.9), new[] { 1, 0.45, 0.3, 0.18, 0.1, 0.06 })).ToArray();
        return Dsp.LowPass(Rate, Dsp.Mix(parts), 1400);
    }

    private static float[] BigDrum(Random rng, double size = 1) =>
        Dsp.Drum(Rate, 110 / size, 58 / size, 0.05, 0.35 * size, 0.35, 0.03, 0.9 * size, rng, 0.12);

    private static float[] SmallDrum(Random rng) => Dsp.Drum(Rate, 320, 210, 0.02, 0.07, 0.6, 0.04, 0.25, rng, 0.45);

    private static float[] Block(Random rng) =>
        Dsp.Mix(Dsp.Metal(Rate, 0.12, (1180, 1, 0.03), (2650, 0.25, 0.015)), Dsp.Scale(Pick(rng), 0.5));

    private static float[] Gong(double freq, double seconds) => Dsp.Metal(Rate, seconds,
        (freq, 1, seconds * 0.45), (freq * 1.52, 0.55, seconds * 0.3), (freq * 2.31, 0.4, seconds * 0.22),
        (freq * 3.17, 0.28, seconds * 0.15), (freq * 4.6, 0.2, seconds * 0.1), (freq * 6.1, 0.12, 0.3));

    private static float[] Cymbal(Random rng, double seconds) =>
        Dsp.Mix(Dsp.Noise(Rate, seconds, 7000, 4500, 0.7, u => Math.Pow(1 - u, 3), rng),
            Dsp.Scale(Dsp.Metal(Rate, seconds, (523, 0.5, 0.4), (1361, 0.4, 0.3), (2203, 0.3, 0.25), (3371, 0.25, 0.2)), 0.4));

    // ---- writing ----

    /// <summary>Plays a line of "NOTE:BEATS" tokens from a start beat; returns the beat after its end.</summary>
    private static double Line(Stereo s, string tokens, double beat, double bpm, Func<double, double, bool, float[]> instrument,
        double gain, double pan)
    {
        double spb = 60 / bpm;
        foreach (var token in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var parts = token.Split(':');
            bool tremolo = parts[1].EndsWith('~');
            double beats = double.Parse(parts[1].TrimEnd('~'), System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "-")
            {
                // A touch of human timing and touch.
                var note = instrument(Dsp.Freq(parts[0]), beats * spb, tremolo);
                s.Add(note, beat * spb, gain, pan);
            }
            beat += beats;
        }
        return beat;
    }

    // ---- pieces ----

    /// <summary>The hall: 8 bars of 4 at 66 beats a minute, looped.</summary>
    public static Stereo Hall()
    {
        const double bpm = 66, spb = 60 / bpm;
        const int bars = 8;
        double loop = bars * 4 * spb;
        var s = new Stereo(Rate, loop + 5);
        var rng = new Random(11);

        string melody =
            "A4:2 B4:1 A4:0.5 F#4:0.5 | E4:1.5 F#4:0.5 D4:2 | F#4:1 A4:1 B4:1 D5:1 | E5:3 -:1 | " +
            "D5:1 B4:0.5 A4:0.5 B4:1 A4:0.5 F#4:0.5 | E4:2 F#4:1 A4:1 | B4:1 A4:0.5 F#4:0.5 E4:1 F#4:0.5 E4:0.5 | D4:3 -:1";
        Line(s, melody, 0, bpm, (f, d, t) => Lute(f, d, t, rng), 0.55, 0.25);
        // An echo of the melody's last notes an octave up, quietly, on the other side.
        Line(s, "-:14 A5:0.5 B5:0.5 D6:1 | -:28 A5:0.5 F#5:0.5 E5:1", 0, bpm, (f, d, t) => Lute(f, d, false, rng), 0.18, -0.5);

        string[] roots = { "D", "A", "B", "E", "B", "A", "E", "D" };
        string[] fifths = { "A", "E", "F#", "B", "F#", "E", "B", "A" };
        for (int bar = 0; bar < bars; bar++)
        {
            double at = bar * 4 * spb;
            s.Add(Zither(Dsp.Freq(roots[bar] + "2"), 2 * spb, rng), at, 0.7, -0.2);
            s.Add(Zither(Dsp.Freq(fifths[bar] + "3"), 1.5 * spb, rng), at + 2 * spb, 0.45, -0.1);
            s.Add(Zither(Dsp.Freq(roots[bar] + "3"), 1 * spb, rng), at + 3.5 * spb, 0.3, 0);
            s.Add(Reed(new[] { Dsp.Freq(roots[bar] + "3"), Dsp.Freq(fifths[bar] + "3"), Dsp.Freq(roots[bar] + "4") }, 4 * spb + 0.6),
                at - 0.3, 0.07, 0.3);
            if (bar % 2 == 0) s.Add(Block(rng), at + 3 * spb, 0.12, 0.6);
        }
        s.Add(Gong(196, 4), 0, 0.08, 0);
        s.Reverb(0.35, 0.86, 0.35);
        s.FoldLoop(loop);
        return s;
    }

    /// <summary>The battle: 16 bars of 4 at 132 beats a minute, looped.</summary>
    public static Stereo Battle()
    {
        const double bpm = 132, spb = 60 / bpm;
        const int bars = 16;
        double loop = bars * 4 * spb;
        var s = new Stereo(Rate, loop + 4);
        var rng = new Random(23);

        string lead =
            "-:16 | " +
            "A4:1 C5:0.5 D5:0.5 E5:1 D5:0.5 C5:0.5 | D5:1.5 C5:0.5 A4:2~ | G4:1 A4:0.5 C5:0.5 D5:1 E5:0.5 G5:0.5 | E5:3~ -:1 | " +
            "A5:0.5 G5:0.5 E5:1 D5:0.5 E5:0.5 G5:1 | E5:0.5 D5:0.5 C5:1 A4:2~ | A5:0.5 G5:0.5 E5:1 D5:0.5 E5:0.5 G5:1 | D5:0.5 E5:0.5 D5:0.5 C5:0.5 A4:2~ | " +
            "E5:1 G5:0.5 A5:0.5 G5:1 E5:1 | D5:1 E5:0.5 D5:0.5 C5:2~ | A4:0.5 C5:0.5 D5:0.5 E5:0.5 G5:1 E5:1 | A4:2~ -:2";
        Line(s, lead, 0, bpm, (f, d, t) => Lute(f, d, t, rng), 0.5, 0.2);

        string[] roots = { "A", "A", "G", "E", "A", "D", "G", "E", "A", "C", "A", "D", "C", "D", "A", "A" };
        for (int bar = 0; bar < bars; bar++)
        {
            double at = bar * 4 * spb;
            double r = Dsp.Freq(roots[bar] + "2");
            double[] pattern = { 1, 1, 1.5, 1, 2, 1, 1.5, 1 };
            for (int e = 0; e < 8; e++)
                s.Add(Muted(r * pattern[e], 0.5 * spb * 0.9, rng), at + e * 0.5 * spb, e % 2 == 0 ? 0.42 : 0.3, -0.25);

            // War drums: 1, 2-and, 3 (and 4-and every other bar); small drums on 2 and 4 with a roll into every fourth bar.
            foreach (var e in bar % 2 == 0 ? new[] { 0, 3, 4 } : new[] { 0, 3, 4, 7 })
                s.Add(BigDrum(rng), at + e * 0.5 * spb, e == 0 ? 0.9 : 0.65, 0.05);
            s.Add(SmallDrum(rng), at + 1 * spb, 0.35, 0.35);
            s.Add(SmallDrum(rng), at + 3 * spb, 0.35, 0.35);
            if (bar % 4 == 3)
                for (int k = 0; k < 4; k++) s.Add(SmallDrum(rng), at + (3 + k * 0.25) * spb, 0.22 + 0.06 * k, 0.35);
            else
                s.Add(SmallDrum(rng), at + 3.5 * spb, 0.18, 0.35);
            if (bar % 8 == 0) s.Add(Gong(180, 3), at, 0.22, -0.1);
            if (bar % 8 == 4) s.Add(Cymbal(rng, 1.6), at, 0.12, 0.4);
            s.Add(Block(rng), at + 2.5 * spb, 0.07, -0.6);
        }
        s.Reverb(0.22, 0.8, 0.4);
        s.FoldLoop(loop);
        return s;
    }

    /// <summary>Victory: a drum roll swelling into a gong and a rising strum that rings out.</summary>
    public static Stereo Victory()
    {
        var s = new Stereo(Rate, 4.5);
        var rng = new Random(31);
        for (int k = 0; k < 12; k++) s.Add(SmallDrum(rng), k * 0.055, 0.2 + k * 0.04, 0.2);
        s.Add(BigDrum(rng, 1.2), 0.68, 1, 0);
        s.Add(Gong(220, 3.5), 0.68, 0.35, 0);
        string[] up = { "D4", "E4", "F#4", "A4", "B4", "D5" };
        for (int i = 0; i < up.Length; i++) s.Add(Lute(Dsp.Freq(up[i]), 0.3, false, rng), 0.7 + i * 0.09, 0.45, -0.3 + i * 0.12);
        foreach (var n in new[] { "D5", "A5", "D6" }) s.Add(Lute(Dsp.Freq(n), 2.5, true, rng), 1.3, 0.3, 0.1);
        s.Add(Zither(Dsp.Freq("D2"), 2.5, rng), 0.7, 0.7, -0.1);
        s.Reverb(0.3);
        return s;
    }

    /// <summary>Defeat: two slow, low drums under a falling zither line that ends on the low D.</summary>
    public static Stereo Defeat()
    {
        var s = new Stereo(Rate, 5.5);
        var rng = new Random(37);
        s.Add(BigDrum(rng, 1.4), 0, 0.9, 0);
        s.Add(BigDrum(rng, 1.6), 0.9, 0.8, 0);
        string[] down = { "A3", "G3", "E3", "D3" };
        for (int i = 0; i < down.Length; i++) s.Add(Zither(Dsp.Freq(down[i]), 1.2, rng), 0.3 + i * 0.55, 0.8, -0.2);
        s.Add(Zither(Dsp.Freq("D2"), 2.5, rng), 2.5, 0.8, 0);
        s.Add(Reed(new[] { Dsp.Freq("D3"), Dsp.Freq("A3") }, 3.0), 2.3, 0.1, 0.2);
        s.Add(Gong(150, 3), 2.5, 0.12, 0);
        s.Reverb(0.35);
        return s;
    }
}
