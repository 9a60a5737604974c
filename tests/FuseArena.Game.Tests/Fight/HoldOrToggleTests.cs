using FightDemo;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The fight's held actions, run and slow motion, held down as they are by default or toggled by a press.</summary>
[Collection(SharedStaticsCollection.Name)]
public class HoldOrToggleTests
{
    private static FightRig Rig(bool toggle)
    {
        var rig = new FightRig(enemies: 1);
        GameControls.Use(rig.Headless.Host);
        GameSession.Of(rig.Headless.Host).Settings.SetHoldToToggle(toggle);
        return rig;
    }

    /// <summary>Holds a key down for some frames, then lets it go for some more.</summary>
    private static void Press(FightRig rig, Key key, int down, int up)
    {
        rig.Input.SetKey(key, true);
        rig.Step(down);
        rig.Input.SetKey(key, false);
        rig.Step(up);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Run_lasts_while_held_or_from_one_press_to_the_next(bool toggle, bool runsAfterLettingGo, bool runsAfterSecondPress)
    {
        FightRig rig = Rig(toggle);
        rig.Input.SetKey(Key.LeftShift, true);
        rig.Step(5);
        Assert.True(rig.Fighter.isRun);
        rig.Input.SetKey(Key.LeftShift, false);
        rig.Step(20);
        Assert.Equal(runsAfterLettingGo, rig.Fighter.isRun);
        Assert.Equal(runsAfterLettingGo, rig.Fighter.animator!.GetBool(FightAnimator.Run));

        Press(rig, Key.LeftShift, 1, 20);
        Assert.Equal(runsAfterSecondPress, rig.Fighter.isRun);
    }

    [Fact]
    public void Held_slow_motion_slows_time_only_while_the_key_is_down()
    {
        FightRig rig = Rig(toggle: false);
        Press(rig, Key.Z, 20, 0);
        float slowed = rig.Orbit.targetTimeScale;
        Assert.InRange(slowed, 0.6f, 0.72f);
        rig.Step(30);
        Assert.Equal(slowed, rig.Orbit.targetTimeScale);
    }

    [Fact]
    public void Toggled_slow_motion_slides_from_a_press_to_the_next_either_way_and_full_speed_stops_it()
    {
        FightRig rig = Rig(toggle: true);
        CameraOrbit orbit = rig.Orbit;

        // A tap of Z: time keeps slowing with the key let go.
        Press(rig, Key.Z, 1, 30);
        float sliding = orbit.targetTimeScale;
        Assert.InRange(sliding, 0.45f, 0.55f);
        // The next tap stops it where it is.
        Press(rig, Key.Z, 1, 30);
        Assert.Equal(sliding, orbit.targetTimeScale);

        // X slides it back up, to full speed, where it stops by itself: the next tap of Z slows again.
        Press(rig, Key.X, 1, 60);
        Assert.Equal(1f, orbit.targetTimeScale);
        Press(rig, Key.Z, 1, 12);
        Assert.InRange(orbit.targetTimeScale, 0.75f, 0.82f);

        // Full speed ends the slide; so does the trigger's second press, once pulled again.
        Press(rig, Key.Space, 1, 10);
        Assert.Equal(1f, orbit.targetTimeScale);
        rig.Input.SetPadTriggers(0.8f, 0f);
        rig.Step(2);
        rig.Input.SetPadTriggers(0f, 0f);
        rig.Step(20);
        float pulled = orbit.targetTimeScale;
        Assert.InRange(pulled, 0.6f, 0.7f);
        rig.Input.SetPadTriggers(0.8f, 0f);
        rig.Step();
        rig.Input.SetPadTriggers(0f, 0f);
        rig.Step(20);
        Assert.Equal(pulled, orbit.targetTimeScale);
    }
}
