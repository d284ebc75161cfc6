using Lastlight.ContentGen;
namespace Lastlight.ContentGen.Sound;

/// <summary>A tiny offline synthesiser: float buffers at 44.1 kHz that voices are mixed into,
/// then normalised and written as 16-bit PCM. Every voice is deterministic.</summary>
public sealed class Synth
{
    public const int Rate = 44100;
    public readonly float[] Buffer;
    private readonly Rng rng;

    public Synth(float seconds, string seed)
    {
        Buffer = new float[(int)(seconds * Rate)];
        rng = new Rng("sound:" + seed);
    }

    private static float Env(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A sine (or softened square) whose pitch glides from f0 to f1.</summary>
    public void Tone(float at, float length, float f0, float f1, float gain, float attack = 0.003f, float decay = 0.05f, float square = 0)
    {
        float phase = 0;
        int start = (int)(at * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < Buffer.Length; i++)
        {
            float t = i / (float)Rate, u = t / length;
            float f = f0 * MathF.Pow(f1 / f0, u);
            phase += MathF.Tau * f / Rate;
            float s = MathF.Sin(phase);
            if (square > 0) s = MathF.Tanh(s * (1 + square * 6)) ;
            Buffer[start + i] += s * gain * Env(t, attack, decay);
        }
    }

    /// <summary>Noise through a state-variable band-pass whose centre glides from c0 to c1.</summary>
    public void Noise(float at, float length, float c0, float c1, float q, float gain, float attack = 0.001f, float decay = 0.04f, float chop = 0)
    {
        float low = 0, band = 0;
        int start = (int)(at * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && start + i < Buffer.Length; i++)
        {
            float t = i / (float)Rate, u = t / length;
            float fc = c0 * MathF.Pow(c1 / c0, u);
            float f = 2 * MathF.Sin(MathF.PI * Math.Min(fc, Rate / 6f) / Rate);
            float x = rng.Range(-1, 1);
            low += f * band;
            float high = x - low - band / q;
            band += f * high;
            float g = gain * Env(t, attack, decay);
            if (chop > 0) g *= 0.5f + 0.5f * MathF.Sign(MathF.Sin(MathF.Tau * chop * t * (1 + u)));
            Buffer[start + i] += band * g;
        }
    }

    /// <summary>A low body thump: a fast pitch drop, the weight behind a shot or a landing card.</summary>
    public void Thump(float at, float f0, float gain, float decay = 0.06f) => Tone(at, decay * 6, f0, f0 * 0.35f, gain, 0.001f, decay);

    /// <summary>Soft-clips, normalises to the given peak and fades the edges so nothing clicks.</summary>
    public short[] Render(float peak = 0.8f)
    {
        var b = Buffer;
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * 1.2f);
        float max = 1e-6f;
        foreach (var v in b) max = Math.Max(max, MathF.Abs(v));
        int fade = Rate / 500;
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float g = peak / max;
            if (i < fade) g *= i / (float)fade;
            if (i > b.Length - fade * 4) g *= (b.Length - i) / (fade * 4f);
            pcm[i] = (short)Math.Clamp(MathF.Round(b[i] * g * 32767), -32767, 32767);
        }
        return pcm;
    }
}
