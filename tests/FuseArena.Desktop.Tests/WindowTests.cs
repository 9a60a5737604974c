/*
 * Draws whole scenes with the desktop renderer into the shared window and judges the pixels, the
 * renderer's counters or its record of drawn meshes. Most tests register a scene, let Load run it
 * for a few fixed steps in a GameHost, and pass the result to window.Draw, which returns the
 * pixels indexed [x, y]. The scripted input test instead polls a RaylibInput into a host and draws
 * nothing. Each test calls NeedDisplay first. The renderer belongs to the fixture and outlives a
 * test, so whatever a test sets on it has to be put back.
 */
using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Rendering;
using FuseArena.Desktop.Scripting;
using FuseArena.Engine;
using FuseArena.Game;
using Raylib_cs;
using Camera = FuseArena.Engine.Camera;
using Material = FuseArena.Engine.Material;

namespace FuseArena.Desktop.Tests;

/// <summary>Real frames drawn through the desktop renderer into a window; skipped, never passed, without a display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture window)
{
    /// <summary>
    /// Skip.If throws when the condition holds, so nothing after this call runs without a display.
    /// </summary>
    private void NeedDisplay() => Skip.If(window.NoDisplay is not null, $"no display: {window.NoDisplay}");

    /// <summary>
    /// Runs scene 0 for the given number of frames at a fixed 1/60 s, so the state that gets drawn
    /// does not depend on the speed of the machine. The registry must hold a scene under index 0.
    /// </summary>
    private static Scene Load(SceneRegistry scenes, int frames)
    {
        var host = new GameHost(scenes) { RethrowErrors = true };
        host.LoadSceneImmediately(0);
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(1f / 60f);
        }
        return host.Scene!;
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel by itself; alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte: 0.5 gives 127.5 + 0.5 = 128. The
    /// components have to lie in 0..1, as the cast does not clamp.
    /// </summary>
    private static Color ToColor(Rgba c) => new((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), (byte)255);

    [SkippableFact]
    public void The_showcase_scene_draws_a_lit_picture_not_a_blank_one()
    {
        NeedDisplay();
        Scene scene = Load(GameScenes.CreateRegistry(), 10);

        Color[,] px = window.Draw(scene);

        Color sky = ToColor(scene.Render.Background);
        var colours = new HashSet<int>();
        int skyCount = 0;
        foreach (Color c in px)
        {
            // Keeps the top 5 bits of each channel in one key, so shades that differ only slightly
            // count as one colour: 200 and 207 both become 25.
            colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            skyCount += Near(c, sky) ? 1 : 0;
        }
        double skyShare = skyCount / (double)px.Length;
        Assert.True(colours.Count > 60, $"only {colours.Count} distinct colours: flat or blank");
        // Sky has to show, but not nearly everywhere: a frame without any and a frame of nothing
        // else both fail.
        Assert.InRange(skyShare, 0.05, 0.8);
        Assert.False(Near(px[WindowFixture.Width / 2, WindowFixture.Height * 3 / 4], sky), "the floor is missing below the centre");
    }

    [SkippableFact]
    public void Right_and_up_in_the_world_are_right_and_up_on_screen()
    {
        NeedDisplay();
        var scenes = new SceneRegistry();
        scenes.Register(0, "axes", s =>
        {
            s.Render.Background = new Rgba(0, 0, 0);
            // The camera keeps its default place and rotation, looking along +Z from the origin,
            // so the cubes at z 10 are in front of it.
            s.CreateObject("Camera").AddComponent<Camera>();
            Add(s, new Vec3(3, 0, 10), new Rgba(1, 0, 0));
            Add(s, new Vec3(-3, 0, 10), new Rgba(0, 0, 1));
            Add(s, new Vec3(0, 3, 10), new Rgba(0, 1, 0));
        });

        Color[,] px = window.Draw(Load(scenes, 1));

        (float x, float y) red = Centre(px, c => c.R > 100 && c.G < 60 && c.B < 60);
        (float x, float y) blue = Centre(px, c => c.B > 100 && c.R < 60 && c.G < 60);
        (float x, float y) green = Centre(px, c => c.G > 100 && c.R < 60 && c.B < 60);
        // In a 640 by 360 window the limits are x above 384, x below 256 and y below 144. Window y
        // counts down, so up in the world has to be a small y.
        Assert.True(red.x > WindowFixture.Width * 0.6f, $"the +X cube is at x {red.x}");
        Assert.True(blue.x < WindowFixture.Width * 0.4f, $"the -X cube is at x {blue.x}");
        Assert.True(green.y < WindowFixture.Height * 0.4f, $"the +Y cube is at y {green.y}");
    }

    [SkippableFact]
    public void Bodies_past_the_edge_of_the_view_are_not_drawn_but_their_shadows_on_the_ground_in_view_are()
    {
        NeedDisplay();
        // The two scenes differ only in the bodies, so any grey that appears in the second picture
        // comes from their shadows.
        Scene Build(bool withBodies)
        {
            var scenes = new SceneRegistry();
            scenes.Register(0, "edge", s =>
            {
                s.Render.Background = new Rgba(0, 0, 0);
                // Straight down from 8 m: at the bodies' height (5 m from the eye) the view reaches 4.6 m
                // to either side, at the ground (8 m) 7.4 m, so the shadows of bodies 7 m out are in it.
                SceneObject eye = s.CreateObject("Camera");
                eye.Transform.Position = new Vec3(0, 8, 0);
                eye.Transform.Rotation = QuatMath.Euler(90, 0, 0);
                eye.AddComponent<Camera>();
                SceneObject ground = s.CreateObject("Ground");
                // Lowered by half its thickness of 1 m, so its top face lies at y 0, the 8 m from
                // the eye used above.
                ground.Transform.Position = new Vec3(0, -0.5f, 0);
                MeshRenderer g = ground.AddComponent<MeshRenderer>();
                g.Size = new Vec3(40, 1, 40);
                g.CastShadow = false;
                g.SharedMaterial = new Material("ground", new Rgba(0.9f, 0.9f, 0.9f)) { Unlit = true };
                if (withBodies)
                {
                    foreach (float x in (float[])[7f, -7f])
                    {
                        SceneObject body = s.CreateObject("Body");
                        body.Transform.Position = new Vec3(x, 3, 0);
                        body.AddComponent<MeshRenderer>().SharedMaterial = new Material("body", new Rgba(1, 0, 0));
                    }
                }
            });
            return Load(scenes, 1);
        }
        // Counts darkened ground: grey with G from 61 to 204. The bare ground is about 230 and
        // stays above that range, the black background stays below it, and the red of a body fails
        // the comparison of R with G.
        static int Shaded(Color[,] px)
        {
            int n = 0;
            foreach (Color c in px)
            {
                n += c.G is > 60 and < 205 && Math.Abs(c.R - c.G) < 12 ? 1 : 0;
            }
            return n;
        }

        Color[,] bare = window.Draw(Build(withBodies: false));
        // Drawn last, because the counters read at the end describe the renderer's latest frame.
        Color[,] shaded = window.Draw(Build(withBodies: true));

        Assert.True(bare[WindowFixture.Width / 2, WindowFixture.Height / 2].G > 220, "the ground is not under the camera");
        Assert.Equal(0, Shaded(bare));
        Assert.True(Shaded(shaded) > 300, $"only {Shaded(shaded)} pixels of shadow in view");
        // The one mesh drawn is the ground; the two out of view are the bodies, which still cast
        // the shadows counted above.
        Assert.Equal(1, window.Renderer.LastDrawCount);
        Assert.Equal(2, window.Renderer.LastOutOfViewCount);
    }

    [SkippableFact]
    public void A_screenshot_goes_into_a_new_folder_and_holds_the_drawn_frame()
    {
        NeedDisplay();
        Scene scene = Load(GameScenes.CreateRegistry(), 3);
        string dir = Path.Combine(Path.GetTempPath(), $"fusearena-shot-{Guid.NewGuid():N}");
        string file = Path.Combine(dir, "a", "b", "shot.png");
        // Starts as a failure, so a callback that is never run cannot pass for a successful save,
        // which is reported as null.
        string? problem = "not saved";
        try
        {
            // Saved from within the draw callback, into folders "a" and "b" that do not exist yet.
            window.Draw(scene, () => problem = ScreenCapture.Save(file));

            Assert.Null(problem);
            Image saved = Raylib.LoadImage(file);
            try
            {
                Assert.Equal((WindowFixture.Width, WindowFixture.Height), (saved.Width, saved.Height));
                Color[,] px = WindowFixture.Pixels(saved);
                Color sky = ToColor(scene.Render.Background);
                Assert.False(Near(px[WindowFixture.Width / 2, WindowFixture.Height * 3 / 4], sky));
                // With the floor checked low in the picture and sky at the top, an image saved
                // upside down would fail.
                Assert.True(Near(px[2, 2], sky), "the top corner should be sky");
            }
            finally
            {
                // Raylib allocates the image in native memory, which the garbage collector does
                // not free.
                Raylib.UnloadImage(saved);
            }
        }
        finally
        {
            // The folder is missing if the save failed early, and deleting it then would throw and
            // hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [SkippableFact]
    public void Scripted_input_reaches_the_engine_through_the_device_backend()
    {
        NeedDisplay();
        var host = new GameHost(GameScenes.CreateRegistry()) { RethrowErrors = true };
        host.LoadSceneImmediately(0);
        var input = new RaylibInput(ScriptParser.Parse("t", "0 press Space\n1 click 30 40\n3 hold PadA 1"));
        var seen = new List<string>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Polled before the frame with the same frame number, so the host runs with the input
            // scripted for it; the state is read afterwards.
            input.Poll(host.Input, frame);
            host.RunFrame(1f / 60f);
            InputState s = host.Input;
            string[] events =
            [
                s.GetKeyDown(Key.Space) ? "space" : "",
                s.PointerPressed ? $"press@{s.PointerPosition}" : "",
                s.PointerReleased ? "release" : "",
                s.GetButtonDown("Submit") ? "submit" : "",
            ];
            seen.Add(string.Join(' ', events.Where(e => e.Length > 0)));
        }

        // One entry a frame. Space also counts as Submit, the click of frame 1 is pressed there
        // and released in frame 2, PadA gives Submit in frame 3, and frame 4 has no events and
        // leaves an empty string.
        Assert.Equal(["space submit", "press@<30, 40>", "release", "submit", ""], seen);
    }

    /// <summary>
    /// Records the meshes as they are drawn and checks that their distances from the camera rise.
    /// Here they should come out at about 6, 8.2, 10.2, 12.2 and 14.
    /// </summary>
    [SkippableFact]
    public void Opaque_shapes_are_drawn_nearest_first_each_once_and_the_near_one_stays_in_front()
    {
        NeedDisplay();
        var scenes = new SceneRegistry();
        scenes.Register(0, "depths", s =>
        {
            s.Render.Background = new Rgba(0, 0, 0);
            s.CreateObject("Camera").AddComponent<Camera>();
            // Queued far, near, middle: the queue's order is not the distance's.
            Add(s, new Vec3(0, 0, 14), new Rgba(0, 0, 1), 4f);
            Add(s, new Vec3(0, 0, 6), new Rgba(1, 0, 0));
            Add(s, new Vec3(2, 0, 10), new Rgba(0, 1, 0));
            Add(s, new Vec3(-2, 0, 8), new Rgba(1, 1, 0));
            Add(s, new Vec3(0, 2, 12), new Rgba(0, 1, 1));
        });
        Scene scene = Load(scenes, 1);
        var drawn = new List<DrawnMesh>();
        window.Renderer.Record = drawn;
        Color[,] px;
        try
        {
            px = window.Draw(scene);
        }
        finally
        {
            // The renderer is shared, so a list left here would go on collecting the meshes of
            // later tests.
            window.Renderer.Record = null;
        }

        Vec3 eye = window.Renderer.LastCamera.Position;
        // M14, M24 and M34 hold the translation of the model matrix, which is the cube's position
        // in the world.
        float[] distances = [.. drawn.Select(m => Vec3.Distance(new Vec3(m.Model.M14, m.Model.M24, m.Model.M34), eye))];
        Assert.Equal(5, distances.Length);
        Assert.Equal(distances.Order(), distances);
        // With no two cubes equally far away, five different distances mean that none was drawn
        // twice in place of another.
        Assert.Equal(5, distances.Distinct().Count());
        // The fog dims it a little; the blue one behind it must not show through.
        Color centre = px[WindowFixture.Width / 2, WindowFixture.Height / 2];
        Assert.True(centre.R > 150 && centre.G < 40 && centre.B < 40, $"the centre is {centre}");
    }

    /// <summary>
    /// Puts a cube with the given edge length at a position. It is unlit so that the colour tests
    /// on the pixels do not depend on how light falls on its faces.
    /// </summary>
    private static void Add(Scene s, Vec3 at, Rgba colour, float size = 1f)
    {
        SceneObject o = s.CreateObject("Cube");
        o.Transform.Position = at;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Size = new Vec3(size);
        r.SharedMaterial = new Material("c", colour) { Unlit = true };
    }

    /// <summary>
    /// Averages the positions of the matching pixels. The assertion on more than 50 matches also
    /// keeps the division away from zero.
    /// </summary>
    private static (float X, float Y) Centre(Color[,] px, Func<Color, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < px.GetLength(1); y++)
        {
            for (int x = 0; x < px.GetLength(0); x++)
            {
                if (match(px[x, y]))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }
        Assert.True(n > 50, "the cube is not on screen");
        return ((float)(sx / n), (float)(sy / n));
    }
}
