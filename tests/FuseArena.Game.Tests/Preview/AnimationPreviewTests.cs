/*
 * Drives the animation preview scene headlessly, through its methods, its keys and its on-screen
 * buttons. Open builds the scene and runs one frame, which puts the first model on the platform;
 * each test then acts, steps the host and reads the result. Steps matter because replaced models
 * leave only when a frame's destructions take effect, and because animator states and captions are
 * read after frames have run. Shown and InState are the shared probes for which models stand there
 * and what a model is playing.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class AnimationPreviewTests
{
    /// <summary>The preview scene as shipped, one frame in, so the first model is shown.</summary>
    private static (HeadlessHost Host, AnimationPreview Preview) Open(IReadOnlyList<HumanoidVariant>? variants = null)
    {
        AnimationPreview? preview = null;
        HeadlessHost h = HeadlessHost.For(scene => preview = PreviewSceneBuilder.Build(scene, variants ?? HumanoidVariants.All));
        h.Step();
        return (h, preview!);
    }

    /// <summary>The models standing on the platform once the frame's destructions have taken effect.</summary>
    private static List<string> Shown(AnimationPreview p) =>
        [.. p.platform!.Children.Where(c => c.Owner.IsAlive && c.Owner.GetComponent<Animator>() is not null).Select(c => PreviewHud.NameOf(c.Owner))];

    /// <summary>
    /// The next state counts too, so a state that is still being blended in is already recognised.
    /// Negated, it means the state is neither playing nor about to.
    /// </summary>
    private static bool InState(Animator a, string state) =>
        a.GetCurrentStateInfo(0).IsName(state) || a.GetNextStateInfo(0).IsName(state);

    [Fact]
    public void The_first_frame_shows_model_0_standing_and_stepping_wraps_both_ways()
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        Assert.True(HumanoidVariants.All.Count >= 4);
        Assert.Equal(HumanoidVariants.All.Count, p.AllHumans.Count);
        Assert.Equal((0, 0), (p.Id, p.animClipId));
        Assert.Equal([HumanoidVariants.All[0].Name], Shown(p));
        Assert.Equal(0, p.currentAnimator!.GetInteger("Switch"));
        Assert.Same(p.CurrentHumanGO!.GetComponent<Animator>(), p.currentAnimator);

        // Going back from model 0 must land on the last one, and the step forward after it must
        // return to 0.
        p.PreviousHuman();
        h.Step();
        Assert.Equal(HumanoidVariants.All.Count - 1, p.Id);
        Assert.Equal([HumanoidVariants.All[^1].Name], Shown(p));

        p.NextHuman();
        h.Step();
        Assert.Equal(0, p.Id);
        Assert.Equal([HumanoidVariants.All[0].Name], Shown(p));

        // Starts at 1 because model 0 has just been checked, and ends on the last model without
        // wrapping.
        for (int i = 1; i < HumanoidVariants.All.Count; i++)
        {
            p.NextHuman();
            h.Step();
            Assert.Equal([HumanoidVariants.All[i].Name], Shown(p));
        }
    }

    [Fact]
    public void A_chosen_loop_carries_over_to_the_next_model_but_an_attack_does_not()
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        p.AnimWalk();
        // The model changes in the same frame as the choice of walk, so the loop must be handed to
        // an animator that did not exist when it was chosen.
        p.NextHuman();
        h.Step(30);
        Assert.Equal(1, p.currentAnimator!.GetInteger("Switch"));
        Assert.True(p.currentAnimator.GetCurrentStateInfo(0).IsName("Walk"));

        p.AnimAttack();
        h.Step(5);
        Assert.True(InState(p.currentAnimator, "Attack"));
        // The attack is a trigger, not a loop: animClipId stays at walk's 1, and that is what the
        // next model is given.
        Assert.Equal(1, p.animClipId);

        p.NextHuman();
        h.Step(30);
        // A trigger left set on the new model would start an attack later, so the flag is checked
        // as well as the state.
        Assert.False(p.currentAnimator.IsTriggerSet("Attack"));
        Assert.True(p.currentAnimator.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.False(InState(p.currentAnimator, "Attack"));
    }

    [Fact]
    public void Two_steps_in_one_frame_leave_one_copy_of_the_model_they_land_on()
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        // No frame runs between the two calls, so the model passed over in the middle is created
        // and dropped before any destruction has taken effect. It must not be left standing beside
        // the one landed on.
        p.NextHuman();
        p.NextHuman();
        h.Step();
        Assert.Equal([HumanoidVariants.All[2].Name], Shown(p));

        p.NextHuman();
        p.PreviousHuman();
        h.Step();
        Assert.Equal([HumanoidVariants.All[2].Name], Shown(p));
        // Single throws unless exactly one living model is there, and that one must be the object
        // the preview holds as current.
        Assert.Same(p.CurrentHumanGO, p.platform!.Children.Single(c => c.Owner.IsAlive && c.Owner.GetComponent<Animator>() is not null).Owner);
    }

    /// <summary>
    /// Left expects id 4, so the list is taken to hold five models and the step back from 0 wraps
    /// to the last. The attack key expects clip 0, because an attack leaves the chosen loop alone.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, 4, 0, "Stand")]
    [InlineData(Key.Right, 1, 0, "Stand")]
    [InlineData(Key.D1, 0, 0, "Stand")]
    [InlineData(Key.D2, 0, 1, "Walk")]
    [InlineData(Key.D3, 0, 2, "Jump")]
    [InlineData(Key.D4, 0, 3, "StandAttack")]
    [InlineData(Key.D5, 0, 0, "Attack")]
    public void Each_key_does_what_its_button_does(Key key, int id, int clip, string state)
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        if (key == Key.D1)
        {
            // Stand is where the preview starts; leave it first so the key has something to undo.
            p.AnimJump();
            h.Step(20);
        }
        h.Host.Input.SetKey(key, true);
        h.Step();
        h.Host.Input.SetKey(key, false);
        // The key is down for one frame only; the 12 frames after it give the animator time to
        // reach or begin blending into the state.
        h.Step(12);
        Assert.Equal((id, clip), (p.Id, p.animClipId));
        Assert.Equal(clip, p.currentAnimator!.GetInteger("Switch"));
        Assert.True(InState(p.currentAnimator, state), $"{key} should play {state}");
        Assert.Single(Shown(p));

        // The button that does the same holds the focus afterwards, so Enter repeats it.
        int binding = PreviewKeys.Bindings.Select(b => b.Key).ToList().IndexOf(key);
        Button focused = h.Scene.GetSystem<UiSystem>().Focused!;
        Assert.Same(p.GetComponent<PreviewKeys>()!.buttons[binding], focused);
    }

    [Theory]
    [InlineData("NextButton", 1, 0)]
    [InlineData("PreviousButton", 4, 0)]
    [InlineData("WalkButton", 0, 1)]
    [InlineData("StandattackButton", 0, 3)]
    public void Clicking_a_button_with_the_mouse_runs_its_operation(string button, int id, int clip)
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        h.Step();
        Button b = h.Scene.FindObject(button)!.GetComponent<Button>()!;
        // The button's box is in canvas units while the pointer works in window pixels, so its
        // centre is converted first.
        Vec2 pixel = b.Canvas!.Mapping.CanvasToScreen(b.Box.Center);
        // Makes sure nothing lies over the button; otherwise a failed click could not be told from
        // a covered one.
        Assert.Same(b, h.Scene.GetSystem<UiSystem>().HitTest(pixel));
        // Press and release fall in separate frames, so the UI sees both halves of the click.
        h.Host.Input.SetPointer(pixel, true);
        h.Step();
        h.Host.Input.SetPointer(pixel, false);
        h.Step();
        Assert.Equal((id, clip), (p.Id, p.animClipId));
    }

    [Fact]
    public void The_captions_follow_the_shown_model_and_the_chosen_loop()
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        PreviewHud hud = h.Scene.FindComponent<PreviewHud>()!;
        Assert.Equal(HumanoidVariants.All[0].Name, hud.nameLabel!.Text);
        Assert.Equal($"1 / {HumanoidVariants.All.Count}", hud.countLabel!.Text);
        Assert.Equal(hud.selectedColor, hud.clipFaces[0]!.Color);

        p.PreviousHuman();
        p.AnimStandAttack();
        h.Step();
        Assert.Equal(HumanoidVariants.All[^1].Name, hud.nameLabel.Text);
        Assert.Equal($"{HumanoidVariants.All.Count} / {HumanoidVariants.All.Count}", hud.countLabel.Text);
        // The faces are ordered by clip number, and StandAttack is clip 3, the last of the four.
        Assert.Equal([false, false, false, true], hud.clipFaces.Select(f => f!.Color == hud.selectedColor));
    }

    [Fact]
    public void Key_5_lights_the_attack_button_while_the_attack_plays_and_the_chosen_loop_again_after_it()
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        PreviewHud hud = h.Scene.FindComponent<PreviewHud>()!;
        // The four loop faces in clip order, then the attack face, so the fifth value is the
        // attack.
        bool[] Lit() => [.. hud.clipFaces.Append(hud.attackFace).Select(f => f!.Color == hud.selectedColor)];
        p.AnimWalk();
        h.Step(20);
        Assert.Equal([false, true, false, false, false], Lit());

        h.Host.Input.SetKey(Key.D5, true);
        h.Step();
        h.Host.Input.SetKey(Key.D5, false);
        Assert.Equal([false, false, false, false, true], Lit());
        h.Step(10);
        Assert.True(InState(p.currentAnimator!, "Attack"));
        Assert.Equal([false, false, false, false, true], Lit());

        // Stops at the first frame in which the attack is neither current nor next. The walk face
        // must be lit again in that very frame, not one later.
        Assert.True(h.StepUntil(() => !InState(p.currentAnimator!, "Attack"), 600), "the attack never ended");
        Assert.Equal([false, true, false, false, false], Lit());
        Assert.Equal(hud.attackColor, hud.attackFace!.Color);
    }

    [Fact]
    public void An_empty_model_list_fails_clearly_at_the_first_frame_and_on_every_step()
    {
        AnimationPreview? preview = null;
        HeadlessHost h = HeadlessHost.For(scene => preview = PreviewSceneBuilder.Build(scene, []));
        // Building the scene with no models succeeds; the failure comes with the first frame. The
        // whole text is searched, not just Message, so a wrapped inner exception is found too.
        InvalidOperationException start = Assert.Throws<InvalidOperationException>(() => h.Step());
        Assert.Contains("AllHumans holds 0", start.ToString(), StringComparison.Ordinal);

        Assert.Contains("AllHumans holds 0", Assert.Throws<InvalidOperationException>(preview!.NextHuman).Message, StringComparison.Ordinal);
        Assert.Contains("AllHumans holds 0", Assert.Throws<InvalidOperationException>(preview.PreviousHuman).Message, StringComparison.Ordinal);
        // The animation buttons have no model to drive and do nothing.
        preview.AnimWalk();
        preview.AnimAttack();
        Assert.Null(preview.CurrentHumanGO);
    }

    [Fact]
    public void Out_of_range_id_names_the_bad_index_and_keeps_the_shown_model()
    {
        (HeadlessHost h, AnimationPreview p) = Open();
        // Id is set directly, past the wrapping that NextHuman and PreviousHuman do.
        p.Id = 7;
        Assert.Contains("model 7", Assert.Throws<InvalidOperationException>(p.StartHuman).Message, StringComparison.Ordinal);
        // Destructions take effect with a frame, so only after this step is it proved that the
        // failed start did not remove the old model.
        h.Step();
        Assert.Equal([HumanoidVariants.All[0].Name], Shown(p));
    }
}
