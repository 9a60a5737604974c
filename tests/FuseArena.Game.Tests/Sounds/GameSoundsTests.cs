/*
 * Checks the raw samples of the game's sounds for audible faults. Action cues must be finite,
 * neither too quiet nor too loud, and near zero at both ends; music loops must last 8 to 30
 * seconds and join end to start smoothly.
 */
using System.Reflection;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class GameSoundsTests
{
    /// <summary>
    /// Reflection supplies the cases, so a new public static property of GameSounds is tested
    /// without being listed here. It must hold a SoundCue with a clip, or the cast or the sample
    /// read fails.
    /// </summary>
    public static TheoryData<string> Cues()
    {
        var data = new TheoryData<string>();
        foreach (PropertyInfo p in typeof(GameSounds).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            data.Add(p.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_action_sound_is_heard_and_starts_and_ends_without_a_click(string name)
    {
        var cue = (SoundCue)typeof(GameSounds).GetProperty(name)!.GetValue(null)!;
        float[] s = cue.Clip!.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.95f);
        // A clip that begins or ends far from zero jumps from or to silence, which is heard as a
        // click.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
        Assert.InRange(cue.Volume, 0.1f, 1f);
    }

    [Theory]
    [InlineData(SceneMusic.Menu)]
    [InlineData(SceneMusic.Arena)]
    [InlineData(SceneMusic.Fight)]
    [InlineData(SceneMusic.Preview)]
    public void Every_scene_loop_joins_its_end_to_its_start_without_a_jump(string track)
    {
        float[] s = SceneMusic.Track(track).Samples;
        Assert.InRange(s.Length / (float)Synth.SampleRate, 8f, 30f);
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        // Across the loop point the wave moves no more than it does anywhere inside the track.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"jump {MathF.Abs(s[0] - s[^1])} at the loop, {largestStep} inside");
    }
}
