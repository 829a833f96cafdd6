/*
 * Converts between float samples and WAV bytes, working on whole files in memory. Write lays out a
 * fixed 44-byte header followed by 16-bit samples and saves the array in one go. TryReadMono walks
 * the chunks to find the format and the data, then decodes each frame and averages its channels.
 * It reports the file's sample rate without resampling, so matching it to the mixer's rate is left
 * to the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lorestone.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files (16-bit PCM out; 8/16/24/32-bit PCM and 32-bit float in).</summary>
public static class WavFile
{
    /// <summary>Writes interleaved float frames as 16-bit PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels = AudioFormat.Channels, int sampleRate = AudioFormat.SampleRate)
    {
        int dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var b = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 200 data bytes, a size
        // of 236 and a file of 244 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b[8..]);
        // The format chunk is 16 bytes long and its format code 1 means integer PCM.
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes per second, then bytes per frame; both must agree with the 2-byte samples written
        // below.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            // Without the clamp, a sample beyond full scale would not fit in a short. Scaling by
            // 32767 keeps both ends symmetrical, so -1 becomes -32767.
            float s = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], (short)MathF.Round(s * 32767f));
        }
        // Creates missing folders first, as WriteAllBytes does not; an existing file is
        // overwritten.
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a WAV file into mono floats; false with a reason when it is not a WAV this reader knows.</summary>
    internal static bool TryReadMono(byte[] data, out float[] frames, out int sampleRate, out string error)
    {
        frames = Array.Empty<float>();
        sampleRate = 0;
        error = "";
        var b = data.AsSpan();
        if (b.Length < 12 || Encoding.ASCII.GetString(b[..4]) != "RIFF" || Encoding.ASCII.GetString(b[8..12]) != "WAVE")
        {
            error = "not a RIFF WAVE file";
            return false;
        }
        int format = 0, channels = 0, bits = 0;
        int pos = 12;
        ReadOnlySpan<byte> pcm = default;
        // Unknown chunks are skipped by their size. Format and data are only checked after the
        // loop, so they may come in either order; if there are several data chunks the last one
        // wins.
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b.Slice(pos, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            // A truncated file still yields what it has: a chunk claiming 1000 bytes with 600 left
            // is read as 600. A size of -1 likewise takes the rest of the file.
            if (size < 0 || pos + 8 + size > b.Length) size = b.Length - pos - 8;
            var chunk = b.Slice(pos + 8, size);
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(chunk[14..]);
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format field at offset 24. The cast is needed because ReadInt16 returns
                // 0xFFFE as -2.
                if (format == unchecked((short)0xFFFE) && size >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(chunk[24..]);
            }
            else if (id == "data") pcm = chunk;
            // RIFF pads chunks to an even length without counting the pad byte, so a size of 5
            // advances 14 bytes.
            pos += 8 + size + (size & 1);
        }
        if (channels <= 0 || sampleRate <= 0 || pcm.IsEmpty)
        {
            error = "the file has no format or no data";
            return false;
        }
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !isFloat)
        {
            error = $"unsupported sample format {format} with {bits} bits";
            return false;
        }
        int bytesPer = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int count = pcm.Length / (bytesPer * channels);
        frames = new float[count];
        for (int f = 0; f < count; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                var s = pcm[((f * channels + c) * bytesPer)..];
                // Integer samples are divided by their negative full scale, landing in -1 to just
                // below 1. 8-bit data is unsigned with silence at 128. For 24 bits, shifting up
                // and back by 8 copies the sign bit downward, so FF FF FF becomes -1 rather than
                // 16777215.
                sum += isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
            }
            // Averaging rather than summing keeps channels that are all at full scale from
            // exceeding it.
            frames[f] = sum / channels;
        }
        return true;
    }
}
