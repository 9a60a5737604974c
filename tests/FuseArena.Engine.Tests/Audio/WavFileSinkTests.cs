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
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(pipe));

        WavFileSink sink = WavFileSink.Create(pipe, out string? error) ?? throw new InvalidOperationException(error);
        short[] block = [.. Enumerable.Range(0, 200).Select(i => (short)(i * 100))];
        sink.Write(block);
        sink.Write(block);
        sink.Dispose();

        Assert.Null(sink.Failure);
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), "the pipe's reader got no end");
        byte[] got = reader.Result;
        Assert.Equal(44 + 2 * block.Length * 2, got.Length);
        Assert.Equal(uint.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(got.AsSpan(4)));
        Assert.Equal(uint.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(got.AsSpan(40)));
        Assert.Equal(block[^1], BinaryPrimitives.ReadInt16LittleEndian(got.AsSpan(got.Length - 2)));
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
