using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// Writes mono 16-bit PCM to a WAV file as it comes. The header's sizes are brought up to date about
/// once a second of sound and on close, so a run that is killed still leaves a file players can open.
/// The format's sizes are 32-bit: the file stops at <see cref="MaxDataBytes"/> of sound (13 h 31 min
/// at 44.1 kHz), and <see cref="Write"/> says so. A write that fails (a full disk) throws; <see cref="Fail"/>
/// then cuts the file back to its last whole block and writes that length into the header, so
/// what is left plays as far as it goes and claims no more.
/// </summary>
public sealed class WavFileWriter : IDisposable
{
    private const int HeaderBytes = 44;

    /// <summary>The most sound a WAV file can hold: its RIFF size (the data plus 36 bytes) is 32-bit; whole samples.</summary>
    public const long MaxDataBytes = (uint.MaxValue - (HeaderBytes - 8)) & ~1L;

    private readonly OutputFile output;
    private readonly int sampleRate;
    private readonly long maxDataBytes;
    private readonly byte[] scratch = new byte[8192];
    private long dataBytes;
    private long patchedAt;

    /// <summary>Writes into <paramref name="output"/>, just opened; throws an <see cref="IOException"/> when even the header cannot be written.</summary>
    public WavFileWriter(OutputFile output, int sampleRate, long maxDataBytes = MaxDataBytes)
    {
        this.output = output;
        this.sampleRate = sampleRate;
        this.maxDataBytes = Math.Min(maxDataBytes, MaxDataBytes) & ~1L;
        WriteHeader();
    }

    private Stream file => output.Stream ?? throw new ObjectDisposedException(output.Path);

    public long SamplesWritten => dataBytes / 2;

    /// <summary>Whether the file has reached the format's limit: nothing more is written.</summary>
    public bool Full => dataBytes >= maxDataBytes;

    /// <summary>Appends <paramref name="samples"/>, as many as the format can still hold; false once it is full.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        long room = (maxDataBytes - dataBytes) / 2;
        if (samples.Length > room) samples = samples[..(int)room];
        dataBytes += samples.Length * 2L;
        if (BitConverter.IsLittleEndian) file.Write(MemoryMarshal.AsBytes(samples));
        else
        {
            while (samples.Length > 0)
            {
                int n = Math.Min(samples.Length, scratch.Length / 2);
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(scratch.AsSpan(i * 2), samples[i]);
                file.Write(scratch, 0, n * 2);
                samples = samples[n..];
            }
        }
        output.Commit();
        if (SamplesWritten - patchedAt >= sampleRate || Full) PatchSizes();
        return !Full;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0);
        file.Write(h);
        output.Commit();
    }

    private void PatchSizes() => PatchSizes(file);

    private void PatchSizes(Stream file)
    {
        // Into a pipe the header goes once, with sizes of 0, as a stream of unknown length.
        if (!file.CanSeek) return;
        Span<byte> b = stackalloc byte[4];
        long end = file.Position;
        uint data = (uint)dataBytes;
        file.Position = 4;
        BinaryPrimitives.WriteUInt32LittleEndian(b, data + HeaderBytes - 8);
        file.Write(b);
        file.Position = 40;
        BinaryPrimitives.WriteUInt32LittleEndian(b, data);
        file.Write(b);
        file.Position = end;
        file.Flush();
        patchedAt = SamplesWritten;
    }

    /// <summary>
    /// The file failed with <paramref name="e"/>: it keeps the sound that reached it whole, with a header
    /// that says how much that is, and is closed; one warning says so.
    /// </summary>
    public void Fail(Exception e)
    {
        output.Fail(e, "the rest of the sound is not written", (s, whole) =>
        {
            if (whole < HeaderBytes) return "it holds no sound";
            long kept = (whole - HeaderBytes) & ~1L;
            s.SetLength(HeaderBytes + kept);
            dataBytes = kept;
            PatchSizes(s);
            return $"it holds the first {kept / 2.0 / sampleRate:0.0} s";
        });
    }

    /// <summary>Brings the header up to date and closes the file; throws an <see cref="IOException"/> if that fails (then call <see cref="Fail"/>).</summary>
    public void Dispose()
    {
        if (output.Stream == null) return;
        PatchSizes();
        output.Dispose();
    }
}
