/*
 * Tests reading, writing and keeping replay files on the bytes of one recorded run, which `Good`
 * plays once and the tests share. The damage cases spoil a copy of those bytes, write it to a
 * temporary folder and check the problem line that ReplayFile.Read gives along with null. Two
 * stored files show that older formats still load and play, and another test carries the pads'
 * input state through ReplayStart into a second host. The library tests save into the same folder,
 * which Dispose deletes after the test.
 */
using System.Security.Cryptography;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Every way a replay file can be bad gets one line saying which, never a crash; the library writes whole files or none.</summary>
[Collection(SharedStaticsCollection.Name)]
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// Played on first use and then kept, so the cost of a run is paid once. Lazy also keeps an
    /// exception, so a run that keeps nothing fails each test that asks for it. The array is
    /// shared: a test must copy it before changing a byte.
    /// </summary>
    private static readonly Lazy<byte[]> Good = new(() =>
    {
        var rig = new ReplayRig(seed: 9);
        return rig.PlayUntilKept(1) ? rig.Kept[0].Replay.ToBytes() : throw new InvalidOperationException("nothing kept");
    });

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and sees no other case's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-replays-").FullName;

    /// <summary>
    /// The second string is only the start of the expected line; the reader may add detail after
    /// it. A new row also needs an arm in the switch below, or it is tested as a missing file.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "is empty" },
        { "text", "is not a FuseArena replay" },
        { "cut", "is cut short" },
        { "header byte", "has been changed or damaged (its checksum does not match)" },
        { "frame byte", "has been changed or damaged (its checksum does not match)" },
        { "last byte", "has been changed or damaged (its checksum does not match)" },
        { "longer", "has been changed or damaged (it is not the length it says)" },
        { "later format", "was written in replay format 4, and this game reads formats 1 to 3" },
        { "huge", "is larger than 16 MiB, so it is not a replay" },
        { "forged clocks", "holds clocks no run of the game could have" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_file_gets_one_line_saying_what_is_wrong(string damage, string expected)
    {
        byte[] good = Good.Value;
        string path = Path.Combine(_dir, damage + ".replay");
        // The checksum cases break a byte near the front, in the middle and at the very end.
        // "later format" and "forged clocks" carry a right checksum, so the checksum cannot be
        // what is reported. "missing" takes the last arm and gives null, so no file is written for
        // it.
        byte[]? bytes = damage switch
        {
            "empty" => [],
            "text" => "just some notes\n"u8.ToArray(),
            "cut" => good[..(good.Length / 2)],
            "header byte" => Flip(good, 20),
            "frame byte" => Flip(good, good.Length / 2),
            "last byte" => Flip(good, good.Length - 1),
            "longer" => [.. good, 0],
            "later format" => LaterFormat(good),
            "huge" => new byte[ReplayFile.MaxBytes + 1],
            "forged clocks" => Forged(good, r => r with { Start = r.Start with { Time = r.Start.Time with { FixedDeltaTime = 1e-30f } } }),
            _ => null,
        };
        if (bytes is not null)
        {
            File.WriteAllBytes(path, bytes);
        }

        Replay? read = ReplayFile.Read(path, out string? problem);

        Assert.Null(read);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem!);
    }

    [Fact]
    public void A_good_file_reads_back_as_written()
    {
        string path = Path.Combine(_dir, "good.replay");
        File.WriteAllBytes(path, Good.Value);
        Replay? read = ReplayFile.Read(path, out string? problem);
        Assert.Null(problem);
        Assert.Equal(Good.Value, read!.ToBytes());
    }

    [Fact]
    public void A_file_of_the_first_format_is_still_read_and_says_so_before_it_plays()
    {
        // Kept by the game before the build hash, the party and the named settings: the bot's first seconds of level 1, with the UI at 150 % and the shake at half.
        string path = Path.Combine(AppContext.BaseDirectory, "Rigs", "Files", "first-format.replay");

        Replay? read = ReplayFile.Read(path, out string? problem);

        Assert.Null(problem);
        Assert.Equal((1, ReplayKind.Level, ReplayResult.Left, 0), (read!.Format, read.Kind, read.Result, read.Level));
        Assert.Equal(
            [new("shake", "50"), new("aimPreview", "true"), new("reducedFlashing", "false"), new("uiScale", "150")],
            read.Start.Settings);
        Assert.Null(read.Start.Party);
        Assert.StartsWith("this replay was recorded by an earlier build of FuseArena", ReplayPlayer.Differences(read)[0], StringComparison.Ordinal);
        var player = new ReplayPlayer(read, GameScenes.CreateRegistry());
        player.Begin();
        // The recorded settings have to reach the session of the player's own host: 150 is the
        // uiScale from the file.
        Assert.Equal(150, GameSession.Of(player.Host).Settings.UiScale);
        Assert.True(player.Step());
    }

    [Fact]
    public void A_file_of_the_second_format_is_still_read_and_plays()
    {
        // Kept by the game before pads 1 to 3 were: a versus party of pad 0 and a bot on the first arena, eight seconds of it.
        string path = Path.Combine(AppContext.BaseDirectory, "Rigs", "Files", "second-format.replay");

        Replay? read = ReplayFile.Read(path, out string? problem);

        Assert.Null(problem);
        Assert.Equal((2, ReplayKind.Party, 480), (read!.Format, read.Kind, read.FrameCount));
        Assert.Equal([SeatKind.Pad, SeatKind.Bot], read.Start.Party!.Setup.Seats.Select(s => s.Kind));
        var player = new ReplayPlayer(read, GameScenes.CreateRegistry());
        player.Begin();
        player.RunTo(30);
        Assert.Null(player.Mismatch);
    }

    [Fact]
    public void A_start_keeps_every_pad_as_latched_and_as_laid_down()
    {
        // FlowStatics is static state that hosts share, so it is cleared before each host is made
        // and once more at the end, or what runs next would start from what this test left.
        FlowStatics.Reset();
        var host = new GameHost(GameScenes.CreateRegistry(), 3, IntStore.InMemory(new PlatformLog()));
        for (int frame = 0; frame < 3; frame++)
        {
            for (int pad = 0; pad < InputState.MaxPads; pad++)
            {
                // Pad 2 is in for frames 0 and 1 and out on frame 2, so the pads that are in
                // differ between the last frame and the one before. Each stick has its own x, 0.5,
                // 0.6, 0.7 and 0.8 for pads 0 to 3, so pads swapped on the way would show.
                host.Input.SetPadState(pad, connected: pad != 2 || frame < 2, new Vec2(0.1f * pad + 0.5f, -0.7f));
                host.Input.SetPadButton(pad, (PadButton)(pad + frame), down: true);
            }
            host.RunFrame(1f / 60f);
        }
        ReplayStart start = ReplayStart.Capture(host, GameScenes.Game);
        var w = new ReplayWriter(1024);
        start.Write(w);
        var r = new ReplayReader(w.Written);
        FlowStatics.Reset();
        var fresh = new GameHost(GameScenes.CreateRegistry(), 3, IntStore.InMemory(new PlatformLog()));

        ReplayStart.Read(ref r).ApplyTo(fresh);

        InputLatch was = host.Input.ReadLatch();
        InputLatch now = fresh.Input.ReadLatch();
        Assert.Equal((was.PadsNow, was.PadsBefore, was.PadsIn, was.PadsWereIn), (now.PadsNow, now.PadsBefore, now.PadsIn, now.PadsWereIn));
        Assert.Equal(was.PadSticks, now.PadSticks);
        // Bits 0, 1 and 3 are set, as pad 2 was out on the last frame. The fixed number guards
        // against two latches that agree only because both are blank.
        Assert.Equal(0b1011, now.PadsIn);
        InputFrame laid = default, back = default;
        host.Input.ReadFrame(ref laid);
        fresh.Input.ReadFrame(ref back);
        Assert.True(laid == back, "the frame laid down before the start came back different");
        // Two blank frames would be equal as well, so this makes sure there was pad data to carry.
        Assert.NotEqual(0UL, back.MorePads);
        FlowStatics.Reset();
    }

    [Fact]
    public void A_full_disk_leaves_no_half_file_and_is_said_once()
    {
        var lines = new List<string>();
        var log = new PlatformLog();
        log.AddSink((level, line) => lines.Add($"{level}: {line}"));
        ReplayLibrary library = ReplayLibrary.Open(_dir, log);
        Replay replay = ReplayFile.Parse(Good.Value, out _)!;

        Assert.Null(library.Save(replay, tmp => new FullDiskStream(tmp, 100)));
        // File names are built from the recording time down to the second, so one second more
        // makes this a different file and not a second try at the same one.
        Assert.Null(library.Save(replay with { RecordedAt = replay.RecordedAt.AddSeconds(1) }, tmp => new FullDiskStream(tmp, 100)));
        // Handed to the writer, the same: no file, the same line not said again, and a null path back.
        var paths = new List<string?>();
        library.SaveLater(replay with { RecordedAt = replay.RecordedAt.AddSeconds(2) }, (_, path) => paths.Add(path), tmp => new FullDiskStream(tmp, 100));
        // SaveLater hands the write over and does not wait for it; without this line the callback
        // might not have run yet and `paths` could still be empty.
        Assert.True(library.WaitForWrites());
        Assert.Equal([null], paths);

        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, ReplayLibrary.FolderName)));
        string line = Assert.Single(lines);
        Assert.StartsWith("Warning: cannot keep the replay", line, StringComparison.Ordinal);
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_newest_thirty_are_kept_and_starred_ones_for_good()
    {
        ReplayLibrary library = ReplayLibrary.Open(_dir, new PlatformLog());
        Replay replay = ReplayFile.Parse(Good.Value, out _)!;
        var start = new DateTimeOffset(2027, 1, 4, 15, 33, 0, TimeSpan.Zero);
        string first = library.Save(replay with { RecordedAt = start })!;
        Assert.True(library.SetStar(Path.GetFileName(first), starred: true));
        // The second is a daily's best time: kept for good too, though it has no star.
        string second = Path.GetFileName(library.Save(replay with { RecordedAt = start.AddSeconds(30) })!);
        library.KeepAlso = () => [second];
        // KeepLast is 30, so i runs from 1 to 32 and 34 files are saved in all. The newest thirty
        // are i = 3 to 32, the starred file and the daily's stay beside them, and i = 1 and 2 are
        // dropped, which leaves 32.
        for (int i = 1; i <= ReplayLibrary.KeepLast + 2; i++)
        {
            library.SaveLater(replay with { RecordedAt = start.AddMinutes(i) });
        }

        // The list waits for the writes still going; the stars are read back from the folder's index.
        Assert.Equal(ReplayLibrary.KeepLast + 2, library.List().Count);
        IReadOnlyList<ReplayEntry> kept = ReplayLibrary.Open(_dir, new PlatformLog()).List();

        Assert.Equal(ReplayLibrary.KeepLast + 2, kept.Count);
        Assert.Equal("2027-01-04-153300-level01.replay", Assert.Single(kept, e => e.Starred).Name);
        // The list is newest first: the starred file is the oldest and comes last, the daily's is
        // just before it, and i = 32 is on top at 15:33 plus 32 minutes, 16:05.
        Assert.Equal("2027-01-04-153330-level01.replay", kept[^2].Name);
        Assert.Equal("2027-01-04-160500-level01.replay", kept[0].Name);
        Assert.All(kept, e => Assert.NotNull(e.Replay));
    }

    [Fact]
    public void The_list_marks_a_broken_file_instead_of_failing()
    {
        ReplayLibrary library = ReplayLibrary.Open(_dir, new PlatformLog());
        library.Save(ReplayFile.Parse(Good.Value, out _)!);
        // Written straight into the folder, past the library. The late date in its name puts it
        // first in the list.
        File.WriteAllBytes(Path.Combine(library.Folder, "2030-01-01-000000-level02.replay"), Flip(Good.Value, 40));

        IReadOnlyList<ReplayEntry> entries = library.List();

        Assert.Equal(2, entries.Count);
        Assert.Null(entries[0].Replay);
        Assert.Contains("checksum", entries[0].Problem, StringComparison.Ordinal);
        Assert.NotNull(entries[1].Replay);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = [.. bytes];
        // XOR with a value other than zero always changes the byte, 0x00 to 0x5A for instance, so
        // the copy is sure to differ from the good file.
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>A replay changed and written again, so its own checksum is right: only its content can be told wrong.</summary>
    private static byte[] Forged(byte[] good, Func<Replay, Replay> change) => change(ReplayFile.Parse(good, out _)!).ToBytes();

    /// <summary>A file of a later layout, whole and with its own checksum right.</summary>
    private static byte[] LaterFormat(byte[] good)
    {
        byte[] copy = [.. good];
        // The format number sits at this offset. FormatVersion is 3, so it becomes 4, the number
        // the expected line names.
        copy[Replay.FrameBytes] = Replay.FormatVersion + 1;
        // The trailer holds the SHA-256 of everything before it. It has to be worked out after the
        // number is changed, or the checksum would be wrong as well and could be what is reported.
        SHA256.HashData(copy.AsSpan(0, copy.Length - Replay.TrailerBytes), copy.AsSpan(copy.Length - Replay.TrailerBytes));
        return copy;
    }

    public void Dispose()
    {
        // Clearing up is best effort: an IOException, such as from a file still open, leaves the
        // folder behind rather than failing a test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
