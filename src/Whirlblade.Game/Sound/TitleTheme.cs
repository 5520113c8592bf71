using Whirlblade.Engine;

namespace Whirlblade.Game.Sound;

/// <summary>
/// The title screen's loop: 16 bars at 120 BPM (32 s), an 8-bar progression played twice, the
/// second time with a counter-arpeggio, busier drums and a run in the last bar that climbs back
/// into the first. Notes are rendered onto a circular buffer so the tails of the last bar ring on
/// into the start: the seam is as smooth as any other point of the loop.
/// </summary>
public static class TitleTheme
{
    public const string ClipName = "MenuMusic";
    public const float BeatsPerMinute = 120f;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;

    private const float Beat = 60f / BeatsPerMinute;
    private const float Bar = Beat * BeatsPerBar;

    public static float LengthSeconds => Bars * Bar;

    // Roots (MIDI) and chord tones of the progression: C | Am | F | G | C | Em | F | G7.
    // The G7 of the last bar pulls back to the C of the first, so the loop never feels restarted.
    private static readonly int[] roots = [36, 45, 41, 43, 36, 40, 41, 43];
    private static readonly int[][] chords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
        [60, 64, 67], [52, 55, 59], [53, 57, 60], [55, 59, 65],
    ];

    // Lead, one bar per row: (beat within the bar, length in beats, MIDI note).
    private static readonly (float At, float Beats, int Note)[][] melody =
    [
        [(0, 1, 76), (1, 0.5f, 79), (1.5f, 0.5f, 76), (2, 1, 72), (3, 0.5f, 74), (3.5f, 0.5f, 76)],
        [(0, 1, 72), (1, 1, 69), (2, 1.5f, 76), (3.5f, 0.5f, 74)],
        [(0, 1, 72), (1, 0.5f, 77), (1.5f, 0.5f, 76), (2, 1, 77), (3, 1, 81)],
        [(0, 1.5f, 79), (1.5f, 0.5f, 77), (2, 1, 76), (3, 1, 74)],
        [(0, 0.5f, 76), (0.5f, 0.5f, 79), (1, 1, 84), (2, 0.5f, 83), (2.5f, 0.5f, 79), (3, 1, 76)],
        [(0, 1, 79), (1, 0.5f, 76), (1.5f, 0.5f, 71), (2, 1, 76), (3, 1, 79)],
        [(0, 1, 81), (1, 0.5f, 79), (1.5f, 0.5f, 77), (2, 1, 76), (3, 1, 72)],
        [(0, 1, 74), (1, 0.5f, 79), (1.5f, 0.5f, 77), (2, 1, 74), (3, 1, 71)],
    ];

    // The second pass ends on a climbing run instead of the plain cadence.
    private static readonly (float At, float Beats, int Note)[] finalRun =
        [(0, 0.5f, 67), (0.5f, 0.5f, 71), (1, 0.5f, 74), (1.5f, 0.5f, 77), (2, 0.5f, 79), (2.5f, 0.5f, 83), (3, 1, 74)];

    public static AudioClip Create()
    {
        int count = (int)MathF.Round(LengthSeconds * Synth.SampleRate);
        // Synthesised when it first plays: a run without sound never makes it.
        return new AudioClip(ClipName, Synth.SampleRate, count, () =>
        {
            var buffer = new float[count];
            uint seed = 1000;
            foreach (var voice in Score(() => seed++))
                voice.RenderInto(buffer, Synth.SampleRate, wrap: true);
            Synth.Master(buffer, 0.5f);
            return buffer;
        });
    }

    private static IEnumerable<Voice> Score(Func<uint> nextSeed)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int step = bar % roots.Length;
            bool secondPass = bar >= roots.Length;
            bool lastBar = bar == Bars - 1;
            float barStart = bar * Bar;

            foreach (var v in BassBar(barStart, roots[step])) yield return v;

            var line = lastBar ? finalRun : melody[step];
            foreach (var (at, beats, note) in line)
                yield return Lead(barStart + at * Beat, beats * Beat, note);

            if (secondPass)
                foreach (var v in Arpeggio(barStart, chords[step])) yield return v;

            foreach (var v in DrumBar(barStart, bar, nextSeed)) yield return v;
        }
    }

    private static IEnumerable<Voice> BassBar(float barStart, int root)
    {
        // Root, octave, fifth, octave on eighths: a driving but light bounce.
        int[] offsets = [0, 12, 7, 12, 0, 12, 7, 12];
        for (int i = 0; i < offsets.Length; i++)
        {
            yield return new Voice
            {
                Wave = Waveform.Triangle, Start = barStart + i * Beat / 2f, Duration = Beat / 2f * 0.9f,
                Frequency = Synth.NoteToHz(root + offsets[i]), Envelope = new Envelope(0.004f, 0.08f, 0.7f, 0.04f),
                Volume = i % 2 == 0 ? 0.55f : 0.42f,
            };
        }
    }

    private static Voice Lead(float start, float length, int note) => new()
    {
        Wave = Waveform.Square, Duty = 0.25f, Start = start, Duration = length * 0.92f,
        Frequency = Synth.NoteToHz(note), LowPass = 4500f, VibratoRate = 5.5f, VibratoDepth = length >= Beat ? 0.004f : 0f,
        Envelope = new Envelope(0.006f, 0.1f, 0.65f, 0.05f), Volume = 0.32f,
    };

    private static IEnumerable<Voice> Arpeggio(float barStart, int[] chord)
    {
        // Sixteenths up and down the chord, an octave above the lead's home range, very quiet.
        int[] order = [0, 1, 2, 1];
        for (int i = 0; i < 16; i++)
        {
            yield return new Voice
            {
                Wave = Waveform.Square, Duty = 0.5f, Start = barStart + i * Beat / 4f, Duration = Beat / 4f * 0.8f,
                Frequency = Synth.NoteToHz(chord[order[i % 4]] + 12), LowPass = 3500f,
                Envelope = new Envelope(0.003f, 0f, 0f, 0f), Volume = 0.1f,
            };
        }
    }

    private static IEnumerable<Voice> DrumBar(float barStart, int bar, Func<uint> nextSeed)
    {
        bool firstHalf = bar < 4;
        bool secondPass = bar >= roots.Length;
        bool fill = bar == Bars - 1;

        // Kick on 1 and 3, plus a push on the "and" of 4 in the second pass.
        float[] kicks = secondPass ? [0f, 2f, 3.5f] : [0f, 2f];
        foreach (float k in kicks)
        {
            yield return new Voice
            {
                Wave = Waveform.Sine, Start = barStart + k * Beat, Duration = 0.16f, Frequency = 150f, FrequencyEnd = 42f,
                Envelope = Envelope.Percussive(0.002f), Volume = 0.75f,
            };
        }

        // The opening four bars keep to kick and hats so the tune has somewhere to grow.
        if (!firstHalf)
        {
            float[] snares = fill ? [1f, 3f, 3.25f, 3.5f, 3.75f] : [1f, 3f];
            foreach (float s in snares)
            {
                float level = s >= 3.25f ? 0.22f + (s - 3.25f) * 0.2f : 0.32f;
                yield return new Voice
                {
                    Wave = Waveform.Noise, Start = barStart + s * Beat, Duration = 0.13f, Frequency = 44100f,
                    LowPass = 6000f, LowPassEnd = 2500f, HighPass = 400f, Envelope = Envelope.Percussive(0.001f),
                    Volume = level, NoiseSeed = nextSeed(),
                };
                yield return new Voice
                {
                    Wave = Waveform.Triangle, Start = barStart + s * Beat, Duration = 0.07f, Frequency = 220f, FrequencyEnd = 160f,
                    Envelope = Envelope.Percussive(0.001f), Volume = level * 0.8f,
                };
            }
        }

        // Hats: eighths, sixteenths in the second pass; off-beats a touch louder to lift the groove.
        int hits = secondPass ? 16 : 8;
        for (int i = 0; i < hits; i++)
        {
            float at = i * BeatsPerBar / (float)hits;
            bool offBeat = (at * 2f) % 2f >= 1f;
            yield return new Voice
            {
                Wave = Waveform.Noise, Start = barStart + at * Beat, Duration = 0.035f, Frequency = 44100f,
                HighPass = 7000f, Envelope = Envelope.Percussive(0.001f),
                Volume = offBeat ? 0.16f : 0.1f, NoiseSeed = nextSeed(),
            };
        }
    }
}
