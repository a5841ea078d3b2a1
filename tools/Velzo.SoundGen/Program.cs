/*
 * Synthesises the sound clips from formulas and writes each one as a WAV file. Main walks the
 * names and samples from Clips, wraps the samples with Wav and saves them under the output folder.
 * Each clip method hands Render a function from time in seconds to a sample value, and Render
 * calls it once per sample in time order. That order matters, because Noise and the filter in
 * Explosion carry state from one sample to the next. Each clip creates its own Noise, so clips do
 * not affect one another.
 */
using System.Buffers.Binary;

namespace Velzo.SoundGen;

/// <summary>
/// Writes the game's short sound clips as 16-bit PCM WAV files. Every clip is synthesised from a fixed
/// seed, so a run always gives the same bytes. Usage: Velzo.SoundGen [output folder] (default content/sounds).
/// </summary>
public static class Program
{
    private const int Rate = 22050;

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
        Directory.CreateDirectory(folder);
        foreach (var (name, samples) in Clips())
        {
            var path = Path.Combine(folder, name + ".wav");
            // A clip name may contain a folder, as in "game/Sound_Hit", so the file's own
            // directory is created as well as the output folder.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Wav(samples, Rate));
            Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.###} s");
        }

        return 0;
    }

    /// <summary>
    /// The iterator renders a clip only when the loop reaches it. Shot, Click, Explosion and Coin
    /// appear under two names and give identical samples, since each call starts again from the
    /// same seed.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> Clips()
    {
        yield return ("shot", Shot());
        yield return ("click", Click());
        yield return ("explosion", Explosion());
        yield return ("coin", Coin());
        yield return ("music_loop", MusicLoop());

        // The names the game's content plays, in their own folder (the catalogue's "Sounds/").
        yield return ("game/BGM_V01", LobbyLoop());
        yield return ("game/BGM_Battle_1", BattleLoop());
        yield return ("game/Sound_EnemyDead", EnemyDead());
        yield return ("game/Sound_Hit", Hit());
        yield return ("game/Sound_Shot", Shot());
        yield return ("game/Sound_Explosion", Explosion());
        yield return ("game/Sound_Click", Click());
        yield return ("game/Sound_Coin", Coin());
    }

    /// <summary>A RIFF/WAVE file: mono, 16-bit little-endian PCM.</summary>
    public static byte[] Wav(float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file, so it is the 44-byte header less
        // 8, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // The format chunk is 16 bytes long: format 1 for PCM, one channel, the sample rate, bytes
        // per second, 2 bytes per sample frame and 16 bits per sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // The clamp keeps the product within a short, so loud samples flatten instead of
            // wrapping to the opposite sign. Full scale is 32767 either way, so -1 becomes -32767.
            short v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], v);
        }

        return bytes;
    }

    private static float[] Shot()
    {
        var noise = new Noise(11);
        return Render(0.25f, t =>
        {
            float env = MathF.Exp(-t * 22f);
            // The pitch heard is the rate of change of the phase, 180 - 800t, not the bracketed
            // 180 - 400t. It falls to zero at 0.225 s, just before the clip ends.
            float body = MathF.Sin(MathF.Tau * (180f - (400f * t)) * t);
            return ((noise.Next() * 0.7f) + (body * 0.5f)) * env * 0.9f;
        });
    }

    private static float[] Click() => Render(0.05f, t => MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) * 0.6f);

    private static float[] Explosion()
    {
        var noise = new Noise(23);
        float low = 0f;
        return Render(0.8f, t =>
        {
            // A one-pole low-pass: each sample moves 8% of the way towards the new noise value,
            // which leaves a rumble.
            low += (noise.Next() - low) * 0.08f;
            // Rises linearly over the first 20 ms to avoid a click, then decays; both branches
            // give 1 at 0.02 s, so they join without a step.
            float env = t < 0.02f ? t / 0.02f : MathF.Exp(-(t - 0.02f) * 4.5f);
            return Math.Clamp(low * 3.5f * env, -1f, 1f);
        });
    }

    private static float[] Coin() => Render(0.3f, t =>
    {
        float f = t < 0.08f ? 988f : 1319f;
        return MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 8f) * 0.5f;
    });

    private static float[] MusicLoop()
    {
        // Two bars of a minor arpeggio with a bass note; a whole number of cycles so the loop is seamless.
        float[] notes = { 220f, 261.63f, 329.63f, 440f, 329.63f, 261.63f, 196f, 246.94f };
        const float step = 0.25f;
        return Render(notes.Length * step, t =>
        {
            // The Min keeps rounding at the very end of the clip from producing an index one past
            // the last note.
            int i = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - (i * step);
            float lead = MathF.Sin(MathF.Tau * notes[i] * t) * MathF.Exp(-local * 6f) * 0.35f;
            // At 110 Hz over the 2 s clip the bass makes 220 whole cycles, so it meets its own
            // start when repeated.
            float bass = MathF.Sin(MathF.Tau * 110f * t) * 0.15f;
            return lead + bass;
        });
    }

    /// <summary>Four bars of a calm major arpeggio over a held bass, for the lobby.</summary>
    private static float[] LobbyLoop()
    {
        float[] chords = { 261.63f, 220f, 174.61f, 196f };
        float[] steps = { 1f, 1.25f, 1.5f, 2f, 1.5f, 1.25f, 1f, 0.75f };
        const float beat = 0.25f;
        float bar = steps.Length * beat;
        return Render(chords.Length * bar, t =>
        {
            int c = Math.Min(chords.Length - 1, (int)(t / bar));
            float inBar = t - (c * bar);
            int i = Math.Min(steps.Length - 1, (int)(inBar / beat));
            float local = inBar - (i * beat);
            float lead = MathF.Sin(MathF.Tau * chords[c] * steps[i] * t) * MathF.Exp(-local * 5f) * 0.3f;
            // The pad sounds an octave below the chord and fades over the first and last 0.125 s
            // of each 2 s bar, so the change of chord falls where it is silent.
            float pad = MathF.Sin(MathF.Tau * chords[c] * 0.5f * t) * 0.12f * MathF.Min(1f, inBar * 8f) * MathF.Min(1f, (bar - inBar) * 8f);
            return lead + pad;
        });
    }

    /// <summary>Four bars of a driving minor riff with a kick on every beat, for battle.</summary>
    private static float[] BattleLoop()
    {
        var noise = new Noise(37);
        float[] riff = { 110f, 110f, 130.81f, 110f, 146.83f, 110f, 130.81f, 98f };
        const float step = 0.125f;
        float bar = riff.Length * step;
        return Render(4 * bar, t =>
        {
            float inBar = t % bar;
            int i = Math.Min(riff.Length - 1, (int)(inBar / step));
            float local = inBar - (i * step);
            // The fractional part of the phase, scaled to -1..1, makes a sawtooth: a fraction of
            // 0.25 gives -0.5.
            float saw = 2f * ((riff[i] * t) % 1f) - 1f;
            float bass = saw * MathF.Exp(-local * 9f) * 0.25f;
            // Time since the last beat; it restarts every two steps, 0.25 s, and so triggers the
            // kick four times in each 1 s bar.
            float beatT = t % (2 * step);
            float kick = MathF.Sin(MathF.Tau * (60f + (120f * MathF.Exp(-beatT * 30f))) * beatT) * MathF.Exp(-beatT * 14f) * 0.45f;
            // Only the odd steps draw from the noise, so the hat falls between the kicks.
            float hat = (i % 2 == 1) ? noise.Next() * MathF.Exp(-local * 60f) * 0.12f : 0f;
            return bass + kick + hat;
        });
    }

    private static float[] EnemyDead()
    {
        var noise = new Noise(53);
        return Render(0.45f, t =>
        {
            float tone = MathF.Sin(MathF.Tau * (420f - (500f * t)) * t) * 0.4f;
            return ((tone + (noise.Next() * 0.25f)) * MathF.Exp(-t * 7f)) * 0.9f;
        });
    }

    private static float[] Hit()
    {
        var noise = new Noise(71);
        return Render(0.12f, t => ((noise.Next() * 0.6f) + (MathF.Sin(MathF.Tau * 300f * t) * 0.4f)) * MathF.Exp(-t * 40f));
    }

    /// <summary>
    /// The length is rounded to whole samples, so 0.3 s gives 6615. The callback must be called
    /// once per index, in rising order, for the stateful clips to repeat exactly.
    /// </summary>
    private static float[] Render(float seconds, Func<float, float> sample)
    {
        var data = new float[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = sample(i / (float)Rate);
        }

        return data;
    }

    /// <summary>White noise in [-1, 1) from a fixed seed (xorshift32).</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves a state of zero, so a zero seed is replaced by 1.
        /// </summary>
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
