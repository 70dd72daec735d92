/*
 * Checks the bytes WavWriter puts in a stream: header fields at their fixed offsets, then 16-bit
 * samples from byte 44. Memory streams stand in for the file, so a test can read the header before
 * the writer is closed, and FullDisk makes a write fail at a chosen size.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marbleton.Platform.Tests.Audio;

public class WavWriterTests
{
    /// <summary>Fails every write once <paramref name="room"/> bytes have gone in, as a full disk does.</summary>
    sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The check comes before any copying, so a write that does not fit leaves nothing
            // behind. It uses Length, so rewriting the header needs spare room too.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    static int U32(byte[] b, int at) => (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    [Fact]
    public void The_file_is_a_16_bit_stereo_48_kHz_wav_whose_samples_are_rounded_and_clamped_never_wrapped()
    {
        using var file = new MemoryStream();
        using (var wav = new WavWriter(file, leaveOpen: true))
            wav.Write(new[] { 0f, 0.5f, -0.5f, 1f, -1f, 1.5f, -1.5f, float.NaN, 1e-5f, -1e-5f });
        var b = file.ToArray();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, U32(b, 4));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        // The fields are format size, PCM, channels, sample rate, bytes a second (48000 x 4),
        // bytes a frame and bits a sample.
        Assert.Equal(new[] { 16, 1, 2, 48000, 192000, 4, 16 }, new[] { U32(b, 16), U16(b, 20), U16(b, 22), U32(b, 24), U32(b, 28), U16(b, 32), U16(b, 34) });
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(20, U32(b, 40));
        var pcm = Enumerable.Range(0, 10).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // The scale is 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767. Only
        // values beyond -1 reach -32768. NaN becomes 0.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32768, 0, 0, 0 }, pcm);
    }

    [Fact]
    public void A_run_that_is_killed_leaves_a_header_that_covers_every_whole_second_written()
    {
        using var file = new MemoryStream();
        var wav = new WavWriter(file, leaveOpen: true);
        for (var i = 0; i < 90; i++) wav.Write(new float[800 * 2]); // 1.5 s, never closed
        var b = file.ToArray();
        // 72000 frames are written, but the header covers only the full second, 48000; Dispose
        // brings it up to date.
        Assert.Equal(48000 * 4, U32(b, 40));
        Assert.Equal(44 + 72000 * 4, b.Length);
        wav.Dispose();
        Assert.Equal(72000 * 4, U32(file.ToArray(), 40));
    }

    [Fact]
    public void A_full_disk_stops_the_file_with_the_reason_and_the_game_goes_on()
    {
        // The header and the first block take 3244 bytes. The second block would need 6444 and
        // fails.
        var disk = new FullDisk(44 + 4000);
        var wav = new WavWriter(disk, leaveOpen: true);
        wav.Write(new float[800 * 2]);
        wav.Write(new float[800 * 2]); // does not fit
        // These 4 bytes would fit, yet FramesWritten stays at 800: after one failure nothing more
        // is written, so the file has no gap.
        wav.Write(new float[2]);
        wav.Dispose();
        Assert.Equal(800, wav.FramesWritten);
        Assert.Equal("No space left on device", wav.Error);
        Assert.Equal(3200, U32(disk.ToArray(), 40));
    }
}
