using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The mix of a played stretch of the real game, recorded to a WAV file.</summary>
public class SoundRecordingTests
{
    private const int Frames = 420;

    /// <summary>Plays level 1 from the menu with a few throws, recording the mix; returns the file's bytes and the blasts heard.</summary>
    private static (byte[] Wav, int Blasts, float Peak, long Frames) Record(int seed)
    {
        string path = Path.Combine(Path.GetTempPath(), $"fusearena-mix-{Guid.NewGuid():N}.wav");
        using var rig = new ArenaRig(LevelCatalog.Levels, seed);
        WavFileSink sink = WavFileSink.Create(path, out string? error) ?? throw new InvalidOperationException(error);
        rig.Headless.Host.Mixer.AddSink(sink);
        try
        {
            rig.Step(5);
            rig.Tap(Key.Enter);
            for (int f = 7; f < Frames; f += 2)
            {
                // Light, throw, light, throw: the space bar every 45 frames.
                if (f % 45 == 0)
                {
                    rig.Tap(Key.Space);
                }
                else
                {
                    rig.Step(2);
                }
            }
        }
        finally
        {
            sink.Dispose();
        }
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return (bytes, AudioStarter.source?.PlayCount ?? 0, rig.Headless.Host.Mixer.Peak, rig.Headless.Host.Time.FrameCount);
    }

    [Fact]
    public void One_seed_and_one_script_record_the_same_file_twice_and_it_holds_the_whole_run()
    {
        (byte[] first, int blasts, float peak, long frames) = Record(7);
        (byte[] second, _, _, _) = Record(7);

        Assert.Equal(first, second);
        Assert.True(blasts > 0, "no blast went off in the run, so the recording proves little");
        Assert.InRange(peak, 0.05f, AudioMixer.LimiterCeiling);
        // 44-byte header, then every frame's 735 stereo 16-bit samples.
        Assert.Equal(44 + frames * 735 * 4, first.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(first, 0, 4));
        Assert.Equal(first.Length - 8, BitConverter.ToInt32(first, 4));
    }

    [Fact]
    public void The_menu_has_its_loop_until_play_begins_and_the_arena_its_own_after()
    {
        using var rig = new ArenaRig(LevelCatalog.Levels);
        AudioMixer mixer = rig.Headless.Host.Mixer;
        rig.Step(3);
        Assert.Same(SceneMusic.Track(SceneMusic.Menu), mixer.Music);
        rig.Tap(Key.Enter);
        Assert.Same(SceneMusic.Track(SceneMusic.Arena), mixer.Music);
    }
}
