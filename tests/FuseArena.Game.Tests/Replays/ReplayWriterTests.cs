using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Replays are written off the game thread: from copies the game no longer touches, one after another in the order kept, and the end of the run waits for them.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplayWriterTests : IDisposable
{
    private const int Restarts = 8;

    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-replay-writer-").FullName;

    [Fact]
    public void Quick_restarts_are_written_whole_and_in_order_while_the_next_level_is_recorded_and_the_end_waits_for_them()
    {
        Replay blocker = ReplayFile.Parse(KeptOnce(), out _)!;
        var lines = new List<string>();
        var log = new PlatformLog();
        log.AddSink((level, line) => lines.Add($"{level}: {line}"));
        ReplayLibrary library = ReplayLibrary.Open(_dir, log);
        var rig = new ReplayRig(seed: 9, library: library);
        var written = new List<(Replay Replay, string? Path)>();
        rig.Recorder.Kept += (replay, path) => written.Add((replay, path));
        GameManager.isStarted = true;
        rig.Host.LoadScene(GameScenes.Game);
        rig.Play(30);

        // The writer is held until the run ends: every replay kept meanwhile waits, and the game records on.
        using var hold = new ManualResetEventSlim();
        library.SaveLater(blocker with { RecordedAt = blocker.RecordedAt.AddDays(-1) }, (_, _) => hold.Wait());
        var handedOver = new List<(Replay Replay, byte[] Bytes)>();
        for (int i = 0; i < Restarts; i++)
        {
            rig.Play(15 + i);
            rig.Host.LoadScene(GameScenes.Game);
            rig.Play(1);
            Replay last = rig.Recorder.Last!;
            Assert.NotEqual(handedOver.LastOrDefault().Replay, last);
            handedOver.Add((last, last.ToBytes()));
        }
        rig.Play(120);
        Assert.Empty(written);
        Assert.Null(rig.Recorder.LastPath);

        // The run ends with the writer still held; the end waits for it.
        _ = Task.Run(async () =>
        {
            await Task.Delay(200);
            hold.Set();
        });
        rig.Recorder.Close(rig.Host);

        Replay leftAtEnd = rig.Recorder.Last!;
        Assert.Equal([.. handedOver.Select(h => h.Replay), leftAtEnd], written.Select(w => w.Replay));
        Assert.All(written, w => Assert.True(File.Exists(w.Path), $"{w.Path} was not written"));
        for (int i = 0; i < Restarts; i++)
        {
            // Byte for byte what the recorder held when it handed the replay over, however far the game went on after.
            Assert.Equal(handedOver[i].Bytes, File.ReadAllBytes(written[i].Path!));
            Assert.Equal(ReplayResult.Left, handedOver[i].Replay.Result);
        }
        Assert.Equal(written[^1].Path, rig.Recorder.LastPath);
        Assert.Equal(Restarts + 2, Directory.GetFiles(library.Folder, "*" + ReplayFile.Extension).Length);
        Assert.All(library.List(), e => Assert.Null(e.Problem));
        Assert.Empty(Directory.GetFiles(library.Folder, "*" + AtomicFile.TempSuffix));
        Assert.DoesNotContain(lines, l => !l.StartsWith("Info", StringComparison.Ordinal));
    }

    private static byte[] KeptOnce()
    {
        var rig = new ReplayRig(seed: 9);
        return rig.PlayUntilKept(1) ? rig.Kept[0].Replay.ToBytes() : throw new InvalidOperationException("nothing kept");
    }

    public void Dispose()
    {
        FlowStatics.Reset();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
