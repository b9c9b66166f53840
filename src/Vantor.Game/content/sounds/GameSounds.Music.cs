/*
 * Composes and renders the looping music tracks from a seed. MusicTrack checks its arguments and
 * defers the work; MusicSignal then chooses key, mode, chords and figures, and writes drums, bass
 * and melody through a Track into one shared buffer. Phrase, Vary and Resolve produce melody notes
 * as small integer arrays, which only become pitches when Midi maps them onto the chosen scale.
 * Composition and drum noise draw from separate random sources, and the order of draws within each
 * decides the result.
 */
using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Services;

namespace Vantor.Content;

public sealed partial class GameSounds
{
    /// <summary>
    /// Semitones above the root for the seven scale degrees; Midi relies on there being seven.
    /// </summary>
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    /// <summary>
    /// Each entry is a chord root as a zero-based scale degree, one per bar, so 0, 5, 2, 6 means
    /// the first, sixth, third and seventh degrees.
    /// </summary>
    private static readonly int[][] MinorProgressions = { new[] { 0, 5, 2, 6 }, new[] { 0, 3, 5, 4 }, new[] { 0, 6, 5, 6 } };
    private static readonly int[][] MajorProgressions = { new[] { 0, 4, 5, 3 }, new[] { 0, 5, 3, 4 }, new[] { 0, 3, 0, 4 } };

    // Bass figures in eighths: scale steps above the chord root (7 = an octave up), -1 a rest.
    private static readonly int[][] BassFigures =
    {
        new[] { 0, 0, 7, 0, 0, 4, 7, 0 },
        new[] { 0, -1, 0, 7, 0, -1, 4, 2 },
        new[] { 0, 0, 0, 0, 4, 4, 7, 4 },
    };

    /// <summary>
    /// A short looping music track of <paramref name="bars"/> bars of four beats: drums (kick, snare, hats, a fill
    /// at the end), a bass line on the chord roots and a melody in phrases that repeat and vary, in a key, mode and
    /// chord progression chosen by <paramref name="seed"/>. Notes that ring past the end sound at the start, so the
    /// track loops seamlessly.
    /// </summary>
    public AudioClip MusicTrack(string name, int seed, float tempo = 120f, int bars = 16)
    {
        // Written as a negated range so that NaN, which fails every comparison, is rejected too.
        if (!(tempo >= 40f && tempo <= 240f))
        {
            throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "Tempo must be 40..240 beats per minute.");
        }
        if (bars is < 1 or > 128)
        {
            throw new ArgumentOutOfRangeException(nameof(bars), bars, "A track has 1..128 bars.");
        }
        // Half a beat in seconds: 0.25 at 120 beats per minute, which makes the default 16 bars 32
        // seconds long.
        double eighth = 30.0 / tempo;
        int n = synth.Frames((float)(bars * 8 * eighth));
        return synth.Deferred(name, n, 0.85, 0f, () => MusicSignal(n, seed, eighth, bars));
    }

    private double[] MusicSignal(int n, int seed, double eighth, int bars)
    {
        // All musical choices come from this source in a fixed sequence, so an extra draw inserted
        // anywhere changes whatever is drawn after it, for every seed.
        var random = new RandomSource(seed);
        var mix = new double[n];
        var track = new Track(this, mix);

        bool minor = random.Value < 0.6f;
        int[] scale = minor ? MinorScale : MajorScale;
        // The bound 3 matches the number of progressions in both tables; a fourth would not be
        // picked unless the bound grew with it.
        int[] progression = (minor ? MinorProgressions : MajorProgressions)[random.Range(0, 3)];
        // MIDI 45 to 52. The bass plays from an octave below this root and the lead from an octave
        // above.
        int root = 45 + random.Range(0, 8);
        int[] bass = BassFigures[random.Range(0, BassFigures.Length)];
        bool busyKick = random.Value < 0.5f;

        // Turns a scale degree into a MIDI note, moving up an octave every seven degrees. In
        // minor, degree 9 is octave 1 plus step 2, so 12 + 3 = 15 semitones above the base.
        int Midi(int degree, int baseNote)
        {
            int octave = (int)Math.Floor(degree / 7.0);
            return baseNote + (12 * octave) + scale[((degree % 7) + 7) % 7];
        }

        for (int bar = 0; bar < bars; bar++)
        {
            int chord = progression[bar % progression.Length];
            bool last = bar == bars - 1;
            for (int step = 0; step < 16; step++)
            {
                // Drum steps are sixteenths, two to an eighth: bar 1, step 10 at 120 beats per
                // minute falls at (8 + 5) * 0.25 = 3.25 seconds.
                double at = (bar * 8 + (step / 2.0)) * eighth;
                // Steps 0 and 8 are beats one and three. The busy pattern adds two off-beat kicks
                // in every bar, the plain one a single extra in every second bar.
                bool kick = step is 0 or 8 || (busyKick && step is 6 or 11) || (!busyKick && step == 10 && bar % 2 == 1);
                if (kick)
                {
                    track.Kick(at);
                }
                // Beats two and four, plus the fill: in the last bar steps 12 to 15 all sound, the
                // final three softer.
                if (step is 4 or 12 || (last && step >= 12))
                {
                    track.Snare(at, last && step > 12 ? 0.7 : 1.0);
                }
                if (step % 2 == 0)
                {
                    track.HiHat(at, open: step == 14 && bar % 4 == 3);
                }
            }
            for (int e = 0; e < 8; e++)
            {
                if (bass[e] >= 0)
                {
                    // Chord root and figure step add up as scale degrees, so the line stays in
                    // key: chord 5 with step 4 is degree 9. The 0.9 leaves a gap between repeated
                    // notes.
                    track.Bass(Midi(chord + bass[e], root - 12), (bar * 8 + e) * eighth, eighth * 0.9);
                }
            }
        }

        // Melody in two-bar phrases: A A' B A, and again with the ending resolved to the key's root.
        int[][] phraseA = Phrase(random, 16, 3);
        int[][] phraseA2 = Vary(random, phraseA);
        int[][] phraseB = Phrase(random, 16, 5);
        int[][] phraseEnd = Resolve(phraseA);
        // Eight phrases of two bars, so 16 bars play the form once. The resolved ending is the
        // eighth phrase, and a shorter track does not reach it.
        int[][][] form = { phraseA, phraseA2, phraseB, phraseA, phraseA, phraseA2, phraseB, phraseEnd };
        for (int p = 0; p * 2 < bars; p++)
        {
            int start = p * 16;
            foreach (int[] note in form[p % form.Length])
            {
                int position = start + note[0];
                // An odd bar count cuts the last phrase in half: with 3 bars, the second phrase
                // starts at eighth 16 and its notes from 24 on are dropped.
                if (position >= bars * 8 || note[2] < -50)
                {
                    continue;
                }
                int chord = progression[(position / 8) % progression.Length];
                // Chord-relative notes shift with the chord of the bar they start in, the others
                // count from the key's root. Over chord 5, degree 2 becomes 7, the root an octave
                // up.
                track.Lead(Midi(note[2] + (note[3] == 1 ? chord : 0), root + 12), position * eighth, note[1] * eighth * 0.95);
            }
        }

        return mix;
    }

    /// <summary>Notes of a phrase: start (eighths), length (eighths), scale degree, and 1 when relative to the chord.</summary>
    private static int[][] Phrase(RandomSource random, int eighths, int centre)
    {
        var notes = new List<int[]>();
        int degree = centre;
        int at = 0;
        while (at < eighths)
        {
            // Lengths of 1, 2 and 3 come up in about 55, 31 and 14 percent of cases. The cap stops
            // the phrase overrunning, and every length is at least 1, so the loop ends.
            int length = Math.Min(eighths - at, random.Value < 0.55f ? 1 : random.Value < 0.7f ? 2 : 3);
            bool rest = random.Value < 0.15f;
            if (!rest)
            {
                // On strong beats land on a chord tone; elsewhere walk the scale.
                bool chordTone = at % 4 == 0;
                if (chordTone)
                {
                    degree = new[] { 0, 2, 4, 7 }[random.Range(0, 4)];
                    notes.Add(new[] { at, length, degree, 1 });
                }
                else
                {
                    degree = Math.Clamp(degree + random.Range(-2, 3), 0, 11);
                    notes.Add(new[] { at, length, degree, 0 });
                }
            }
            at += length;
        }
        return notes.ToArray();
    }

    /// <summary>
    /// Notes are cloned because the original phrase is played again later. Only walking notes from
    /// eighth 12 on can move, by at most two degrees, so some variations equal the original.
    /// </summary>
    private static int[][] Vary(RandomSource random, int[][] phrase)
    {
        int[][] varied = phrase.Select(n => (int[])n.Clone()).ToArray();
        foreach (int[] note in varied)
        {
            if (note[0] >= 12 && note[3] == 0)
            {
                note[2] = Math.Clamp(note[2] + random.Range(-2, 3), 0, 11);
            }
        }
        return varied;
    }

    private static int[][] Resolve(int[][] phrase)
    {
        var notes = phrase.Where(n => n[0] < 12).Select(n => (int[])n.Clone()).ToList();
        // The key's root held for the last four eighths; the final 0 keeps it from shifting with
        // the chord.
        notes.Add(new[] { 12, 4, 0, 0 });
        return notes.ToArray();
    }

    /// <summary>Renders notes into one circular buffer (tails past the end wrap to the start).</summary>
    private sealed class Track(GameSounds sounds, double[] mix)
    {
        /// <summary>
        /// A fixed seed, so the noise does not depend on the track's seed; it runs on from hit to
        /// hit, so successive snares differ.
        /// </summary>
        private readonly RandomSource noise = new(unchecked((int)0x9E3779B9));
        private readonly int rate = sounds.SampleRate;

        public void Kick(double at)
        {
            int start = Index(at), length = (int)(0.35 * rate);
            double phase = 0;
            for (int j = 0; j < length; j++)
            {
                double t = (double)j / rate;
                double frequency = 45 + (110 * Math.Exp(-t / 0.04));
                // The pitch drops from 155 Hz towards 45 Hz, so phase is summed sample by sample;
                // multiplying the current frequency by t would bend the pitch wrongly.
                phase += 2 * Math.PI * frequency / rate;
                Add(start + j, 0.75 * Math.Sin(phase) * Math.Exp(-t / 0.16) * Attack(t, 0.002));
            }
        }

        public void Snare(double at, double level)
        {
            int start = Index(at), length = (int)(0.25 * rate);
            double low = 0;
            for (int j = 0; j < length; j++)
            {
                double t = (double)j / rate;
                double white = noise.Range(-1f, 1f);
                // A one-pole low-pass; subtracting its output from the white noise leaves the
                // bright part for the snare's rattle.
                low += 0.3 * (white - low);
                double body = Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t / 0.05);
                Add(start + j, level * 0.35 * (((white - low) * Math.Exp(-t / 0.07)) + (0.6 * body)) * Attack(t, 0.001));
            }
        }

        public void HiHat(double at, bool open)
        {
            int start = Index(at), length = (int)((open ? 0.3 : 0.07) * rate);
            double decay = open ? 0.1 : 0.018;
            double previous = 0;
            for (int j = 0; j < length; j++)
            {
                double t = (double)j / rate;
                double white = noise.Range(-1f, 1f);
                // The difference between neighbouring noise samples favours high frequencies,
                // which gives the metallic hiss without a separate filter.
                Add(start + j, 0.12 * (white - previous) * Math.Exp(-t / decay));
                previous = white;
            }
        }

        public void Bass(int midi, double at, double seconds)
        {
            double frequency = Frequency(midi);
            int start = Index(at), length = (int)(seconds * rate);
            double phase = 0, dt = frequency / rate, filtered = 0;
            // Smoothing factor of a one-pole low-pass at 700 Hz, derived from the sample rate so
            // the tone stays much the same at other rates.
            double a = 1 - Math.Exp(-2 * Math.PI * 700 / rate);
            for (int j = 0; j < length; j++)
            {
                double t = (double)j / rate;
                double saw = (2 * phase) - 1 - PolyBlep(phase, dt);
                filtered += a * (saw - filtered);
                // Rises in 4 ms, settles from full level towards 0.6 and fades over the last 30
                // ms, so the note neither starts nor stops with a click.
                double envelope = Attack(t, 0.004) * (0.6 + (0.4 * Math.Exp(-t / 0.12))) * Release(seconds - t, 0.03);
                Add(start + j, 0.38 * filtered * envelope);
                phase += dt;
                // Keeps the phase within 0..1, which both the saw formula and PolyBlep expect.
                phase -= Math.Floor(phase);
            }
        }

        public void Lead(int midi, double at, double seconds)
        {
            double frequency = Frequency(midi);
            int start = Index(at), length = (int)(seconds * rate);
            double phase = 0, filtered = 0;
            double a = 1 - Math.Exp(-2 * Math.PI * 3500 / rate);
            for (int j = 0; j < length; j++)
            {
                double t = (double)j / rate;
                double vibrato = t > 0.12 ? 1 + (0.004 * Math.Sin(2 * Math.PI * 5.5 * t)) : 1;
                double dt = frequency * vibrato / rate;
                double second = phase + 0.3 - Math.Floor(phase + 0.3);
                // A 30 % pulse from two band-limited saws.
                double pulse = ((2 * phase) - 1 - PolyBlep(phase, dt)) - ((2 * second) - 1 - PolyBlep(second, dt));
                filtered += a * (pulse - filtered);
                double envelope = Attack(t, 0.01) * (0.65 + (0.35 * Math.Exp(-t / 0.1))) * Release(seconds - t, 0.05);
                Add(start + j, 0.2 * filtered * envelope);
                phase += dt;
                phase -= Math.Floor(phase);
            }
        }

        private int Index(double seconds) => (int)Math.Round(seconds * rate);

        /// <summary>
        /// Sums overlapping notes and wraps tails: in a buffer of 1000 frames, index 1003 lands on
        /// 3. The index must not be negative, as the remainder would be too.
        /// </summary>
        private void Add(int index, double value) => mix[index % mix.Length] += value;

        /// <summary>
        /// Equal temperament from MIDI 69 at 440 Hz; 12 notes lower, 57, gives 220 Hz.
        /// </summary>
        private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

        private static double Attack(double t, double seconds) => t >= seconds ? 1 : t / seconds;

        private static double Release(double remaining, double seconds) => remaining >= seconds ? 1 : Math.Max(0, remaining / seconds);

        /// <summary>
        /// Correction that rounds off the saw's jump within one sample on either side, which
        /// reduces aliasing. Here t is the phase and dt its step per sample. At phase 0 it returns
        /// -1, lifting the saw from -1 to the midpoint 0; away from the jump it returns 0.
        /// </summary>
        private static double PolyBlep(double t, double dt)
        {
            if (t < dt)
            {
                t /= dt;
                return t + t - (t * t) - 1;
            }
            if (t > 1 - dt)
            {
                t = (t - 1) / dt;
                return (t * t) + t + t + 1;
            }
            return 0;
        }
    }
}
