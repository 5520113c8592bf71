using System.Runtime.CompilerServices;
using Whirlblade.Engine;

namespace Whirlblade.Game.Sound;

/// <summary>Mixes voices into finished clips: gentle soft clipping, an exact peak and click-free edges.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Clip edges ramp over this long so playback never starts or stops on a jump.</summary>
    public const float EdgeFadeSeconds = 0.004f;

    /// <summary>Renders a one-shot effect as long as its last voice, peaking at <paramref name="peak"/>.</summary>
    public static AudioClip Effect(string name, float peak, params Voice[] voices)
    {
        float length = 0f;
        foreach (var v in voices) length = MathF.Max(length, v.End);
        int count = (int)MathF.Ceiling(length * SampleRate);
        // Rendered when first played (or looked at), not when the set of sounds is made.
        return new AudioClip(name, SampleRate, count, () =>
        {
            var buffer = new float[count];
            foreach (var v in voices) v.RenderInto(buffer, SampleRate);
            Master(buffer, peak);
            FadeEdges(buffer, EdgeFadeSeconds);
            return buffer;
        });
    }

    /// <summary>
    /// Soft-clips then scales the mix so its loudest sample is exactly <paramref name="peak"/>.
    /// Levels are set by ear per sound, not by how many voices happened to overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Master(float[] buffer, float peak)
    {
        float max = Peak(buffer);
        if (max <= 0f) return;
        // Drive of 1.5 rounds off only the loudest transients (a kick, a crack) by a few dB.
        const float drive = 1.5f;
        float norm = 1f / max;
        float scale = peak / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(drive * buffer[i] * norm) * scale;
    }

    /// <summary>Raised-cosine ramps at both ends.</summary>
    public static void FadeEdges(float[] buffer, float seconds)
    {
        int n = Math.Min((int)(seconds * SampleRate), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Equal-tempered pitch of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
