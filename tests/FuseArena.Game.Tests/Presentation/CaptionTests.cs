/*
 * Checks the caption strip: which side of the picture a line stands on, when it gets an arrow, how
 * lines are dropped, counted up and timed out, and what the captions setting does. Each test
 * builds its own Quiet scene, sends sounds straight to Hear or through GameSounds and fired bombs,
 * then runs frames and reads Showing, Count or the UI objects. Positions go through Seen, so they
 * read as places in the picture.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class CaptionTests
{
    /// <summary>A quiet scene of bombs with a camera at (0, 2, -20) looking along +z and the captions on.</summary>
    private sealed class Quiet
    {
        public Quiet(bool captions = true)
        {
            Rig = BombRig.Create(s =>
            {
                SceneObject cam = s.CreateObject("Main Camera");
                // The camera is not turned, so its axes are the world's and Seen can add its
                // offset without a rotation.
                cam.Transform.Position = new Vec3(0f, 2f, -20f);
                Camera = cam.AddComponent<Camera>();
                CaptionStrip.AddTo(s);
            });
            Settings.SetCaptions(captions);
        }

        public BombRig Rig { get; }

        /// <summary>
        /// The setter is there for the build callback: C# lets a constructor set a get-only
        /// property directly, but not from inside a lambda.
        /// </summary>
        public Camera Camera { get; private set; } = null!;

        public GameSettings Settings => GameSession.Of(Rig.Host.Host).Settings;

        public CaptionStrip Strip => GameSession.Of(Rig.Host.Host).Captions!;

        public Vec2 Screen => Rig.Host.Host.Input.ScreenSize;

        /// <summary>A point given in the camera's own frame: x to the right of the picture, y up it, z ahead.</summary>
        public Vec3 Seen(float x, float y, float z) => Camera.ViewPosition + new Vec3(x, y, z);

        public void Step(int frames = 1) => Rig.Host.Step(frames);
    }

    /// <summary>
    /// Dead ahead falls to Bottom with no arrow, straight behind to Bottom with one. At depth 10 an
    /// x of 4 is still in view and 30 is not, while a point behind the camera needs an arrow even
    /// with no offset at all.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 10f, CaptionSide.Left, true)]
    [InlineData(30f, 0f, 10f, CaptionSide.Right, true)]
    [InlineData(-4f, 0f, 10f, CaptionSide.Left, false)]
    [InlineData(4f, 0f, 10f, CaptionSide.Right, false)]
    [InlineData(0f, 0f, 10f, CaptionSide.Bottom, false)]
    [InlineData(0f, 3f, 10f, CaptionSide.Top, false)]
    [InlineData(0f, 20f, 10f, CaptionSide.Top, true)]
    [InlineData(0f, -20f, 10f, CaptionSide.Bottom, true)]
    [InlineData(0f, 0f, -10f, CaptionSide.Bottom, true)]
    [InlineData(-10f, 0f, -10f, CaptionSide.Left, true)]
    [InlineData(8f, 2f, -10f, CaptionSide.Right, true)]
    public void A_caption_stands_on_the_side_its_sound_came_from_with_an_arrow_when_out_of_view(float x, float y, float z, CaptionSide side, bool arrow)
    {
        var q = new Quiet();
        q.Strip.Hear(SoundCaptions.Blast, q.Seen(x, y, z));
        q.Step();

        Assert.Equal((SoundCaptions.Blast, side, arrow), Assert.Single(q.Strip.Showing));
        // An arrow's parent is its caption's box, so Single also fails unless exactly one box is
        // up.
        UiImage shownArrow = q.Strip.arrows.Single(a => a.Owner.Transform.Parent!.Owner.ActiveSelf);
        Assert.Equal(arrow, shownArrow.Owner.ActiveSelf);
    }

    [Fact]
    public void A_win_is_captioned_at_the_bottom_and_a_real_blast_off_screen_to_the_left_on_the_left_with_an_arrow()
    {
        var q = new Quiet();
        // Sideways over depth is 40 / 25 = 1.6 here and 5 / 12, about 0.42, for the near bomb, so
        // only this one is expected to be out of view.
        BombController bomb = q.Rig.Bomb(TypeBonusBomb.Cold, q.Seen(-40f, -1.7f, 25f));
        BombController near = q.Rig.Bomb(TypeBonusBomb.Simple, q.Seen(-5f, -1.7f, 12f));
        q.Step();
        bomb.Fire();
        near.Fire();
        GameSounds.Win.Play(q.Strip);
        q.Step();

        Assert.Equal([(SoundCaptions.ColdBlast, CaptionSide.Left, true), (SoundCaptions.Blast, CaptionSide.Left, false), (SoundCaptions.Win, CaptionSide.Bottom, false)], q.Strip.Showing);
    }

    [Fact]
    public void At_most_four_show_the_oldest_giving_way_a_repeat_counts_up_and_each_goes_after_two_seconds()
    {
        var q = new Quiet();
        CaptionStrip strip = q.Strip;
        Vec3 left = q.Seen(-30f, 0f, 10f);
        // Five lines against room for four: FuseLit goes here, later Wave pushes out Pickup, and
        // the second Fall joins the first and moves behind Wave.
        foreach (string text in new[] { SoundCaptions.FuseLit, SoundCaptions.Pickup, SoundCaptions.GateUp, SoundCaptions.Surprise, SoundCaptions.Fall })
        {
            strip.Hear(text, left);
        }
        q.Step(30);
        strip.Hear(SoundCaptions.Wave, left);
        strip.Hear(SoundCaptions.Fall, left);
        q.Step();
        Assert.Equal([SoundCaptions.GateUp, SoundCaptions.Surprise, SoundCaptions.Wave, SoundCaptions.Fall + " ×2"], strip.Showing.Select(s => s.Text));

        // Four on one side stack without overlapping, inside the window, each arrow pointing out of its box's edge.
        q.Rig.Scene.GetSystem<UiSystem>().Layout();
        List<PixelRect> boxes = [.. strip.panels.Select(p => p.Canvas!.Mapping.ToScreen(p.Box))];
        Vec2 screen = q.Screen;
        Assert.All(boxes, b => Assert.True(b.X >= 0f && b.Y >= 0f && b.X + b.Width <= screen.X && b.Y + b.Height <= screen.Y, $"{b} leaves the window"));
        for (int i = 0; i < boxes.Count; i++)
        {
            PixelRect a = boxes[i];
            PixelRect arrow = strip.arrows[i].Canvas!.Mapping.ToScreen(strip.arrows[i].Box);
            // The arrow must straddle the left edge of its box, starting outside it and ending
            // past it.
            Assert.True(arrow.X < a.X && arrow.X + arrow.Width > a.X, $"arrow {arrow} does not stick out of {a}");
            for (int j = i + 1; j < boxes.Count; j++)
            {
                PixelRect b = boxes[j];
                Assert.False(a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
            }
        }

        // The repeat started its two seconds again, half a second after the first ones.
        q.Step((int)(CaptionStrip.Lifetime * 60) - 30 + 1);
        Assert.Equal([SoundCaptions.Wave, SoundCaptions.Fall + " ×2"], strip.Showing.Select(s => s.Text));
        q.Step(30);
        Assert.Equal(0, strip.Count);
        Assert.All(strip.slots, s => Assert.False(s.Owner.ActiveSelf));
    }

    [Fact]
    public void With_captions_off_nothing_is_put_up_and_turning_them_off_takes_down_what_shows()
    {
        var q = new Quiet(captions: false);
        GameSounds.Pickup.PlayAt(q.Strip, q.Seen(0f, 0f, 10f));
        q.Step();
        Assert.Equal(0, q.Strip.Count);

        q.Settings.SetCaptions(true);
        GameSounds.Pickup.PlayAt(q.Strip, q.Seen(0f, 0f, 10f));
        GameSounds.Throw.PlayAt(q.Strip, q.Seen(0f, 0f, 10f));
        q.Step();
        // Pickup carries no count, so the one played while captions were off was not kept, and
        // Throw adds no line.
        Assert.Equal([SoundCaptions.Pickup], q.Strip.Showing.Select(s => s.Text));
        q.Settings.SetCaptions(false);
        q.Step();
        Assert.Equal(0, q.Strip.Count);
    }
}
