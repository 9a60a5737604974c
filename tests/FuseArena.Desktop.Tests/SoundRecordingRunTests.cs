/*
 * Runs the game headless as two fresh processes with the same seed, script and frame count, and
 * compares the WAV files they record byte for byte. Each run has its own data directory and output
 * file inside one temporary directory, so the second run starts from none of the first one's
 * files, and Dispose removes the directory.
 */
namespace FuseArena.Desktop.Tests;

/// <summary>The game's own command line recording its mix, each run a fresh process.</summary>
public sealed class SoundRecordingRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusearena-sound-").FullName;

    private byte[] Record(string name, string script)
    {
        string wav = Path.Combine(_dir, name + ".wav");
        (int code, _, string err) = GameProcess.Run(false,
            "--headless", "--seed", "2", "--script", script, "--frames", "300", "--data-dir", Path.Combine(_dir, name), "--audio-out", wav);
        Assert.True(code == 0, err);
        return File.ReadAllBytes(wav);
    }

    [Fact]
    public void A_seed_and_a_script_record_the_same_sound_twice()
    {
        string script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "5 press Enter\n30 press Space\n70 press Space\n110 hold A 20\n140 press Space\n180 press Space\n");

        byte[] first = Record("first", script);
        byte[] second = Record("second", script);

        // The 44-byte header, then 300 frames of 735 stereo pairs (44100 Hz at 60 frames a second)
        // at 4 bytes a pair: 882044 bytes.
        Assert.Equal(44 + 300 * 735 * 4, first.Length);
        Assert.Equal(first, second);
        // Two silent recordings would be equal as well, so some byte past the header has to be
        // non-zero.
        Assert.Contains(first.Skip(44), b => b != 0);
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
