/*
 * Draws the walker's frames pixel by pixel and writes them as PNG files, with one JSON animation
 * per view that lists its frames. Main goes through the views and frames, Draw fills an RGBA
 * buffer through Rect and Put, and Png encodes that buffer, using Chunk and Crc for the file
 * structure. Draw paints body, legs and eyes in that order, and later shapes overwrite earlier
 * ones. The position of a name in Views is the view number that Draw switches on, so the two must
 * change together.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Velzo.SpriteGen;

/// <summary>
/// Draws the walking sprite enemy's flip-book frames as PNG files and writes its sprite animations.
/// Four views (up, up-side, side, down) of four frames each; the mirrored views come from flipping.
/// Everything is drawn from fixed shapes, so a run always gives the same bytes.
/// Usage: Velzo.SpriteGen [content folder] (default content).
/// </summary>
public static class Program
{
    public const int Size = 32;
    public const int FramesPerView = 4;
    public static readonly string[] Views = ["Up", "UpSide", "Side", "Down"];

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : "content";
        var textures = Path.Combine(content, "textures", "Sprites", "Walker");
        var animations = Path.Combine(content, "resources", "Samples", "Walker");
        Directory.CreateDirectory(textures);
        Directory.CreateDirectory(animations);
        for (int v = 0; v < Views.Length; v++)
        {
            var frames = new List<string>();
            for (int f = 0; f < FramesPerView; f++)
            {
                var name = $"{Views[v]}_{f}";
                File.WriteAllBytes(Path.Combine(textures, name + ".png"), Png(Draw(v, f), Size, Size));
                // The animation refers to a frame by its path below the textures folder, without
                // the extension, so this text must match where the PNG was just written.
                frames.Add($"\"Sprites/Walker/{name}\"");
            }

            var json = $"{{\n  \"FPS\": 8,\n  \"IsLoop\": true,\n  \"Frames\": [ {string.Join(", ", frames)} ]\n}}\n";
            File.WriteAllText(Path.Combine(animations, "Walk_" + Views[v] + ".json"), json, new UTF8Encoding(false));
            Console.WriteLine($"Walk_{Views[v]}: {FramesPerView} frames");
        }

        return 0;
    }

    /// <summary>RGBA pixels of one frame: a round body, two eyes placed by the view, legs by the frame.</summary>
    public static byte[] Draw(int view, int frame)
    {
        var px = new byte[Size * Size * 4];
        var body = (R: (byte)90, G: (byte)200, B: (byte)120);
        var dark = (R: (byte)30, G: (byte)70, B: (byte)45);
        // The body sits one pixel lower on odd frames, which gives the walk its bounce; legs and
        // eyes stay at their height.
        float bob = frame % 2 == 0 ? 0f : 1f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x - 15.5f;
                float dy = y - (13f + bob);
                // A disc of radius 10 centred at x = 15.5, midway between two pixel columns, so it
                // covers columns 6 to 25 evenly.
                if ((dx * dx) + (dy * dy) <= 100f)
                {
                    Put(px, x, y, body.R, body.G, body.B);
                }
            }
        }

        // Legs swing with the frame.
        int swing = frame switch { 0 => 0, 1 => 2, 2 => 0, _ => -2 };
        // The legs move in opposite directions: they start at columns 10 and 18 at rest, 12 and 16
        // in frame 1, and 8 and 20 in frame 3.
        Rect(px, 10 + swing, 22, 4, 8, dark);
        Rect(px, 18 - swing, 22, 4, 8, dark);

        // Eyes: none from behind, one side seen from the side, both from the front.
        var eye = (R: (byte)255, G: (byte)255, B: (byte)255);
        // View 0 matches no case and so gets no eyes.
        switch (view)
        {
            case 1:
                Rect(px, 20, 8, 3, 3, eye);
                break;
            case 2:
                Rect(px, 21, 10, 3, 3, eye);
                Rect(px, 25, 13, 3, 2, dark);
                break;
            case 3:
                Rect(px, 11, 10, 3, 3, eye);
                Rect(px, 18, 10, 3, 3, eye);
                Rect(px, 13, 16, 6, 2, dark);
                break;
        }

        return px;
    }

    /// <summary>
    /// Expects width * height * 4 bytes in rgba, rows from the top down, and writes the signature
    /// followed by the three chunks in the order PNG requires.
    /// </summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and colour type 6, which is RGBA. The last three header bytes stay
        // zero: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(ms, "IHDR", header);
        using var raw = new MemoryStream();
        // This block must end before raw is read, because disposing the stream writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each PNG row begins with a filter byte; 0 means the row is stored unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Rect(byte[] px, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                Put(px, x, y, c.R, c.G, c.B);
            }
        }
    }

    private static void Put(byte[] px, int x, int y, byte r, byte g, byte b)
    {
        // As uint a negative coordinate becomes huge, so one comparison covers both edges and
        // pixels outside the image are skipped.
        if ((uint)x >= Size || (uint)y >= Size)
        {
            return;
        }

        int i = ((y * Size) + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = 255;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length, and is written big-endian
        // through the same 4-byte buffer.
        uint crc = Crc(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(byte[] a, byte[] b)
    {
        // Bitwise CRC-32 with the reflected polynomial, run over both arrays as one stream and
        // inverted at the end. An empty second array, as for IEND, adds nothing.
        uint c = 0xFFFFFFFFu;
        foreach (var part in new[] { a, b })
        {
            foreach (byte x in part)
            {
                c ^= x;
                for (int k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
