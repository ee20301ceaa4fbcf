/*
 * Keeps the encoded bytes as given and works out the playing time once, in the constructor, by
 * scanning container headers instead of decoding sound. Each of the two formats has its own scan;
 * another format string gives length 0.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>A sound: the bytes of a WAV or OGG file and its length in seconds.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(byte[] bytes, string format, string name = "")
    {
        Bytes = bytes ?? Array.Empty<byte>();
        Format = format;
        Name = name ?? "";
        Length = format == "wav" ? WavLength(Bytes) : format == "ogg" ? OggLength(Bytes) : 0;
    }

    public byte[] Bytes { get; }

    /// <summary>"wav" or "ogg".</summary>
    public string Format { get; }

    /// <summary>Length in seconds (0 when it cannot be read).</summary>
    public double Length { get; }

    private static double WavLength(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') return 0;
        int byteRate = 0;
        // Walks the RIFF chunks, each an 8-byte header and a body; fmt must precede data, or the
        // byte rate is still 0.
        for (int i = 12; i + 8 <= b.Length;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i + 4));
            if (b[i] == 'f' && b[i + 1] == 'm' && b[i + 2] == 't' && i + 20 <= b.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i + 16));
            else if (b[i] == 'd' && b[i + 1] == 'a' && b[i + 2] == 't' && b[i + 3] == 'a')
                return byteRate > 0 ? Math.Min(size, b.Length - i - 8) / (double)byteRate : 0;
            if (size < 0) return 0;
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            i += 8 + size + (size & 1);
        }
        return 0;
    }

    private static double OggLength(byte[] b)
    {
        // Sample rate from the identification header, sample count from the last page's granule position.
        int rate = 0;
        for (int i = 0; i + 16 < b.Length && i < 4096; i++)
        {
            if (b[i] == 1 && b[i + 1] == 'v' && b[i + 2] == 'o' && b[i + 3] == 'r' && b[i + 4] == 'b' && b[i + 5] == 'i' && b[i + 6] == 's')
            {
                // The rate follows the 7-byte signature, a 4-byte version and a channel byte.
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i + 12));
                break;
            }
        }
        if (rate <= 0) return 0;
        // Searches backwards for the last page; starting 14 bytes from the end keeps the 8-byte
        // read in bounds.
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
                // A granule of 96000 at rate 48000 gives 2 seconds.
                return granule > 0 ? granule / (double)rate : 0;
            }
        }
        return 0;
    }
}
