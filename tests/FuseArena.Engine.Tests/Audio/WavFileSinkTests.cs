/*
 * Feeds blocks of samples to a WavFileSink and checks the bytes that arrive: through a named pipe,
 * onto a disk that fills up, and onto one too small for the header. The full disk is played by a
 * RoomLimitedStream passed to Create as the way to open the file. Files live in a temporary
 * directory that Dispose deletes.
 */
using System.Buffers.Binary;

namespace FuseArena.Engine.Tests;

public sealed class WavFileSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-wav-").FullName;

    [SkippableFact]
    public void A_recording_into_a_pipe_streams_through_it_with_the_sizes_of_an_open_ended_wav()
    {
        string pipe = Path.Combine(_dir, "mix.wav");
        Skip.IfNot(Fifo.TryMake(pipe), "no mkfifo here");
        // Opening a pipe blocks until the other end is open too, so the reader has to be waiting
        // on another thread before the sink is created.
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(pipe));

        WavFileSink sink = WavFileSink.Create(pipe, out string? error) ?? throw new InvalidOperationException(error);
        short[] block = [.. Enumerable.Range(0, 200).Select(i => (short)(i * 100))];
        sink.Write(block);
        sink.Write(block);
        sink.Dispose();

        Assert.Null(sink.Failure);
        // ReadAllBytes returns only once the writing end is closed, hence the Dispose before it;
        // the time limit turns a pipe left open into a failure instead of a hang.
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), "the pipe's reader got no end");
        byte[] got = reader.Result;
        Assert.Equal(44 + 2 * block.Length * 2, got.Length);
        // A pipe cannot be rewound to fill in the sizes at offsets 4 and 40, so both keep the
        // largest value.
        Assert.Equal(uint.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(got.AsSpan(4)));
        Assert.Equal(uint.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(got.AsSpan(40)));
        Assert.Equal(block[^1], BinaryPrimitives.ReadInt16LittleEndian(got.AsSpan(got.Length - 2)));
    }

    /// <summary>Room on the disk for the header and this many bytes of sound; each block is 400 bytes.</summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(300, false, 0)]
    [InlineData(1000, true, 800)]
    public void A_full_disk_stops_the_recording_at_once_keeps_a_valid_wav_of_what_fit_or_no_file_at_all(int roomForSound, bool kept, int keptBytes)
    {
        string path = Path.Combine(_dir, "mix.wav");
        var said = new List<string>();
        // The file stream has no buffer, so a block meets the limit when it is written. With room
        // for 1000 bytes two blocks fit and the third does not: 800 bytes stay and the partial 200
        // are cut off.
        WavFileSink sink = WavFileSink.Create(path, out string? error, said.Add,
            p => new RoomLimitedStream(new FileStream(p, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 0), () => 44 + roomForSound))
            ?? throw new InvalidOperationException(error);
        short[] block = [.. Enumerable.Range(0, 200).Select(i => (short)i)];
        int written = 0;
        // Stops after ten blocks, so a sink that never reports the full disk fails the test
        // instead of looping forever.
        while (said.Count == 0 && written < 10)
        {
            sink.Write(block);
            written++;
        }
        // Said as it happened, before the recording is closed, and only once.
        Assert.Single(said);
        Assert.Contains("No space left on device", said[0], StringComparison.Ordinal);
        // Writing and closing after the failure must neither throw nor report it a second time.
        sink.Write(block);
        sink.Dispose();
        Assert.Single(said);

        Assert.Equal(kept, File.Exists(path));
        if (kept)
        {
            byte[] wav = File.ReadAllBytes(path);
            Assert.Equal(44 + keptBytes, wav.Length);
            // The first size leaves out the 8 bytes up to its own end: 844 - 8 = 836 for the 800
            // bytes of sound.
            Assert.Equal((uint)(wav.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
            Assert.Equal((uint)keptBytes, BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)));
        }
    }

    [Fact]
    public void A_file_that_cannot_take_even_the_header_is_refused_at_once_and_not_left_behind()
    {
        string path = Path.Combine(_dir, "mix.wav");
        // Room for 10 bytes is less than the 44 of the header, so Create itself has to fail.
        WavFileSink? sink = WavFileSink.Create(path, out string? error, null,
            p => new RoomLimitedStream(new FileStream(p, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 0), () => 10));
        Assert.Null(sink);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
