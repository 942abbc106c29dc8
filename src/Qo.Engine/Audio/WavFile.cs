using System.Buffers.Binary;
using System.Text;

namespace Qo.Engine.Audio;

/// <summary>The layout of a PCM WAV file: format and where its samples lie.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => DataLength / (Channels * (BitsPerSample / 8));

    /// <summary>Length in seconds.</summary>
    public float LengthSeconds => FrameCount / (float)SampleRate;
}

/// <summary>Reads the layout of PCM WAV files and writes 16-bit PCM WAV files.</summary>
public static class WavFile
{
    /// <summary>Reads the format and data chunk of a PCM WAV file, failing with the reason when it is not one.</summary>
    public static WavInfo Read(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length) throw new InvalidDataException("WAV format chunk is truncated");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                // 0xFFFE (extensible) carries PCM too; anything else is compressed and not ours to play.
                if (format != 1 && format != 3 && format != 0xFFFE) throw new InvalidDataException($"WAV sample format {format} is not PCM");
                if (channels < 1 || rate < 1 || bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"WAV format is invalid ({channels} channels, {rate} Hz, {bits} bits)");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data chunk comes before the format chunk");
                if (body + size > wav.Length) throw new InvalidDataException($"WAV data chunk is truncated ({wav.Length - body} of {size} bytes)");
                return new WavInfo(channels, rate, bits, body, (int)size);
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        throw new InvalidDataException(haveFormat ? "WAV file has no data chunk" : "WAV file has no format chunk");
    }

    /// <summary>Encodes samples in [-1, 1] (interleaved when several channels) as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        int dataLength = samples.Length * 2;
        var wav = new byte[44 + dataLength];
        var span = wav.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataLength);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return wav;
    }
}
