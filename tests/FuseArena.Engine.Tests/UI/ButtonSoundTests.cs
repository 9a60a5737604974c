/*
 * Counts the mixer's active voices to check when the UI plays its focus and press sounds. The
 * clips outlast the whole test, so no voice ends early and the count is a running total of sounds
 * started.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class ButtonSoundTests
{
    /// <summary>
    /// SampleRate * 5 samples last five seconds, far longer than the few frames stepped here.
    /// MaxInstances is well above the three voices expected.
    /// </summary>
    private static SoundCue Long(string name) => new()
    {
        Clip = new AudioClip(name, Enumerable.Repeat(0.1f, AudioMixer.SampleRate * 5).ToArray(), AudioMixer.SampleRate),
        Group = AudioGroup.Interface,
        PitchVariation = 0f,
        MaxInstances = 16,
    };

    [Fact]
    public void Moving_between_buttons_and_pressing_one_is_heard_but_a_window_taking_the_focus_as_it_opens_is_not()
    {
        List<string> clicks = [];
        Button? first = null;
        var f = new UiFixture(c =>
        {
            first = UiFixture.Button(c, "first", 100, 400, clicks);
            UiFixture.Button(c, "second", 400, 400, clicks);
        });
        f.Ui.FocusSound = Long("focus");
        f.Ui.PressSound = Long("press");
        AudioMixer mixer = f.Host.Host.Mixer;

        // Focus given from code stays silent; the arrow key afterwards is what adds the first
        // voice.
        f.Ui.Focus(first);
        f.Host.Step(5);
        Assert.Equal(0, mixer.ActiveVoices);
        f.Tap(Key.Right);
        f.Host.Step(5);
        Assert.Equal(1, mixer.ActiveVoices);
        // The pointer arriving over a button ticks; staying there does not tick again.
        f.Pointer(150, 430, false);
        f.Host.Step(5);
        f.Pointer(150, 430, false);
        f.Host.Step(5);
        Assert.Equal(2, mixer.ActiveVoices);
        // The pointer is already over the button, so only the press sound is added, taking the
        // count from 2 to 3.
        f.Click(150, 430);
        Assert.Equal(["first"], clicks);
        Assert.Equal(3, mixer.ActiveVoices);
    }
}
