/*
 * Describes sounds by length, channel count and sample rate taken from WAV or OGG headers, without
 * decoding audio, and keeps them by key. AudioClipLibrary.Register calls AudioClip.FromFile, which
 * picks a reader by extension; a reader returns null for content it doesn't recognise, and
 * FromFile turns that and file access errors into a warning and null. Get only looks up what was
 * registered before and loads nothing itself.
 */
using System.Buffers.Binary;

namespace Velzo.Engine.Audio;

/// <summary>A sound by key: its file and the facts read from the file header.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int channels = 1, int frequency = 44100, string? path = null)
    {
        Name = name;
        // Out-of-range values are raised to the minimum instead of rejected: a length of -1
        // becomes 0, and 0 channels become 1.
        Length = Math.Max(0f, length);
        Channels = Math.Max(1, channels);
        Frequency = Math.Max(1, frequency);
        Path = path;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public int Channels { get; }

    public int Frequency { get; }

    public string? Path { get; }

    /// <summary>
    /// Counts sample frames, not values per channel: 1.5 s at 44100 Hz gives 66150, mono or stereo.
    /// Length is a float, so for very long clips the result can differ slightly from the count in
    /// the file.
    /// </summary>
    public long Samples => (long)Math.Round(Length * (double)Frequency);

    /// <summary>Reads a WAV or OGG header; null (logged once) when the file is missing or not a sound.</summary>
    public static AudioClip? FromFile(string name, string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var ext = System.IO.Path.GetExtension(path);
            // Every extension other than .ogg goes to the WAV reader, whose signature test then
            // decides.
            var clip = ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase)
                ? ReadOgg(name, path, stream)
                : ReadWav(name, path, stream);
            if (clip == null)
            {
                Animation.ContentJson.WarnOnce("clip:" + path, $"sound file has no readable header: {path}");
            }

            return clip;
        }
        catch (IOException e)
        {
            // A file cut short while the OGG tail is read also ends here, since
            // EndOfStreamException is an IOException. Exceptions other than the two caught here
            // reach the caller.
            Animation.ContentJson.WarnOnce("clip:" + path, $"sound file unreadable: {path} ({e.Message})");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Animation.ContentJson.WarnOnce("clip:" + path, $"sound file unreadable: {path} ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Walks the RIFF chunks in file order until "data" is reached. The format chunk has to come
    /// before it, because the length is worked out from the rate and block size found there.
    /// </summary>
    private static AudioClip? ReadWav(string name, string path, Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int channels = 0, rate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (s.Read(fmt) != 16)
                {
                    return null;
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                // Skips whatever follows the 16 bytes already read, plus the pad byte that keeps
                // chunks on even offsets. A size of 18 skips 2 bytes; 17 skips 1 + 1. The size >=
                // 16 test keeps this unsigned subtraction from wrapping.
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0)
                {
                    return null;
                }

                // The declared size is capped by the bytes really left, so a truncated file gets
                // its true length. With 4-byte blocks at 44100 Hz, 176400 bytes make 44100 frames,
                // or 1 second.
                long frames = Math.Min(size, s.Length - s.Position) / blockAlign;
                return new AudioClip(name, (float)((double)frames / rate), channels, rate, path);
            }
            else
            {
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        return null;
    }

    /// <summary>
    /// Takes channels and rate from the first page and the length from the last one. Only Vorbis
    /// streams pass; another codec in an Ogg container gives null.
    /// </summary>
    private static AudioClip? ReadOgg(string name, string path, Stream s)
    {
        // Identification header: page (27 + segment table), then 0x01 "vorbis", version, channels, rate.
        Span<byte> page = stackalloc byte[27];
        if (s.Read(page) != 27 || !page[..4].SequenceEqual("OggS"u8))
        {
            return null;
        }

        // Byte 26 holds the number of segment table entries, one byte each; skipping them lands on
        // the first packet.
        s.Seek(page[26], SeekOrigin.Current);
        Span<byte> id = stackalloc byte[16];
        if (s.Read(id) != 16 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8))
        {
            return null;
        }

        // Within the packet, byte 0 is the type, 1 to 6 the codec name, 7 to 10 the version, 11
        // the channel count and 12 to 15 the rate.
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (channels <= 0 || rate <= 0)
        {
            return null;
        }

        // The last page's granule position is the sample count.
        int tail = (int)Math.Min(s.Length, 65536);
        // An Ogg page is always smaller than 65536 bytes, so this tail can hold the whole last
        // page; a shorter file is read entirely.
        var buffer = new byte[tail];
        s.Seek(-tail, SeekOrigin.End);
        s.ReadExactly(buffer);
        // Searching backwards finds the last page first. Starting at tail - 14 leaves room for the
        // 8-byte granule at offset 6 of the page header.
        for (int i = tail - 14; i >= 0; i--)
        {
            if (buffer[i] == 'O' && buffer[i + 1] == 'g' && buffer[i + 2] == 'g' && buffer[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6));
                // A granule of -1, which marks a page where no packet ends, is clamped to a length
                // of 0. Otherwise 96000 at 48000 Hz gives 2 seconds.
                return new AudioClip(name, (float)((double)Math.Max(0, granule) / rate), channels, rate, path);
            }
        }

        return null;
    }
}

/// <summary>Clips by key. Missing keys are logged once and give null.</summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public void Add(string key, AudioClip clip) => _clips[key] = clip;

    /// <summary>
    /// A failed read leaves a clip already held under the key in place; a successful one replaces
    /// it.
    /// </summary>
    public AudioClip? Register(string key, string path)
    {
        var clip = AudioClip.FromFile(key, path);
        if (clip != null)
        {
            _clips[key] = clip;
        }

        return clip;
    }

    /// <summary>Registers every .wav and .ogg of <paramref name="folder"/> by file name without extension.</summary>
    public int RegisterFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Animation.ContentJson.WarnOnce("sounds:" + folder, $"sound folder not found: {folder}");
            return 0;
        }

        int n = 0;
        // Subfolders are not searched. Ordinal order settles name clashes the same way each time:
        // hit.ogg comes before hit.wav, so the WAV ends up under "hit", though both add to the
        // returned count.
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if ((ext.Equals(".wav", StringComparison.OrdinalIgnoreCase) || ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
                && Register(Path.GetFileNameWithoutExtension(file), file) != null)
            {
                n++;
            }
        }

        return n;
    }

    public AudioClip? Get(string key)
    {
        if (_clips.TryGetValue(key, out var c))
        {
            return c;
        }

        Animation.ContentJson.WarnOnce("clipkey:" + key, $"sound not found: {key}");
        return null;
    }

    public bool Contains(string key) => _clips.ContainsKey(key);
}
