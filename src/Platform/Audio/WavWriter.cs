using System.Buffers.Binary;

namespace Marbleton.Platform;

/// <summary>
/// Writes the mix to a 16-bit stereo PCM WAV file at the mixer's rate. The header's sizes are
/// brought up to date every second and at the end, so a run that is killed still leaves a file
/// that plays up to its last second. A WAV cannot describe more than 4 GiB: past that the writer
/// stops and says so in <see cref="Error"/>. A failed write stops it as well, with the reason.
/// </summary>
public sealed class WavWriter : IAudioSink, IDisposable
{
    public const int Channels = 2, BitsPerSample = 16, HeaderBytes = 44;
    const int BlockAlign = Channels * BitsPerSample / 8;
    const long MaxDataBytes = uint.MaxValue - HeaderBytes - 8;

    readonly Stream stream;
    readonly bool leaveOpen;
    byte[] buffer = new byte[4096];
    long dataBytes;
    long sinceHeader;
    bool closed;

    public WavWriter(Stream stream, bool leaveOpen = false)
    {
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        WriteHeader();
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>; throws when it cannot.</summary>
    public static WavWriter Create(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));

    public long FramesWritten => dataBytes / BlockAlign;
    /// <summary>Why the file stopped growing before the run ended, or null.</summary>
    public string? Error { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (closed || Error is not null) return;
        var bytes = (long)stereo.Length / Channels * BlockAlign;
        if (dataBytes + bytes > MaxDataBytes)
        {
            Error = "the sound of the run passed the 4 GiB a WAV file can hold; the file ends there";
            return;
        }
        if (buffer.Length < bytes) buffer = new byte[bytes];
        for (var i = 0; i < stereo.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), ToPcm(stereo[i]));
        try
        {
            stream.Write(buffer, 0, (int)bytes);
            dataBytes += bytes;
            sinceHeader += bytes;
            if (sinceHeader >= AudioSystem.SampleRate * BlockAlign) { sinceHeader = 0; PatchSizes(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Error = e.Message;
        }
    }

    /// <summary>Rounds to the nearest step and clamps, so a sample past full scale never wraps to the other side.</summary>
    public static short ToPcm(float x)
        => float.IsNaN(x) ? (short)0 : (short)Math.Clamp(MathF.Round(x * short.MaxValue), short.MinValue, short.MaxValue);

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(HeaderBytes - 8 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioSystem.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioSystem.SampleRate * BlockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BlockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        stream.Write(h);
    }

    void PatchSizes()
    {
        if (!stream.CanSeek) return;
        var end = stream.Position;
        stream.Position = 0;
        WriteHeader();
        stream.Position = end;
        stream.Flush();
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try
        {
            PatchSizes();
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Error ??= e.Message;
        }
        if (leaveOpen) return;
        try { stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Error ??= e.Message; }
    }
}
