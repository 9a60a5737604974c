/*
 * Builds small canvases in a headless host, draws them through UiRenderer into the shared window
 * and checks the pixels that come back. The screen size is set before the single Step, because the
 * layout that step computes decides where each element lands. Pixel arrays are indexed [x, y] with
 * y counting down, while canvas positions count y upwards. UiRenderer keeps static state (its kept
 * labels and its Record list), so each test unloads it at the end, even after a failed assertion.
 */
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Tests;

/// <summary>The UI drawn for real over an empty scene, read back pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiRendererTests(WindowFixture window)
{
    /// <summary>
    /// In bytes these are about (230, 26, 26) and (26, 230, 51), so neither can pass for the other
    /// or for a black background within IsNear's tolerance.
    /// </summary>
    private static readonly Rgba Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Rgba Green = new(0.1f, 0.9f, 0.2f);

    [SkippableFact]
    public void Images_radial_fill_and_labels_land_where_the_model_laid_them_out()
    {
        Skip.If(window.NoDisplay is not null, $"no display: {window.NoDisplay}");
        var h = HeadlessHost.For(s =>
        {
            s.Render.Background = Rgba.Black;
            Canvas canvas = UiBuilder.CreateCanvas(s);
            // Anchored at the bottom left, so at half scale canvas y 100..200 becomes 360 - 100 =
            // 260 to 360 - 50 = 310 counted from the top of the window.
            UiBuilder.AddImage(canvas.Owner, "box", UiAnchor.BottomLeft, new Vec2(100, 100), new Vec2(200, 100), Red);
            UiImage clock = UiBuilder.AddImage(canvas.Owner, "clock", UiAnchor.Center, Vec2.Zero, new Vec2(400), Green, ImageShape.Circle);
            clock.Fill = ImageFill.Radial;
            clock.FillAmount = 0.25f;
            Label label = UiBuilder.AddLabel(canvas.Owner, "text", "WWWW", UiAnchor.TopLeft, new Vec2(20, -20), new Vec2(400, 100), 80f);
            label.Bold = true;
            label.Align = TextAlign.Left;
        });
        h.Host.Input.SetScreenSize(WindowFixture.Width, WindowFixture.Height);
        h.Step();
        CanvasMapping m = h.Scene.GetSystem<UiSystem>().Canvases[0].Mapping;
        // Half a pixel per canvas unit: the pixel positions checked below hold only at this scale.
        Assert.Equal(0.5f, m.Scale);
        Color[,] px = DrawnOnce(h);

        // The box spans canvas x 100..300, y 100..200: window x 50..150, y 260..310.
        Assert.True(IsNear(px[100, 285], Red), $"box centre is {px[100, 285]}");
        Assert.False(IsNear(px[160, 285], Red), "the box runs past its right edge");
        // A quarter clock fills twelve to three o'clock only: centre (320, 180), radius 100 px.
        Assert.True(IsNear(px[360, 140], Green), "top-right quarter is empty");
        // The same 40 px steps as above, mirrored to the left and then downwards. Both points are
        // about 57 px from the centre, well inside the circle, so only the angle of the fill can
        // leave them empty.
        Assert.False(IsNear(px[280, 140], Green), "top-left quarter is filled");
        Assert.False(IsNear(px[360, 220], Green), "bottom-right quarter is filled");
        // The label's box is window x 10..210, y 10..60; its glyphs are there and not below it.
        Assert.True(BrightPixels(px, 10, 10, 210, 60) > 300, "no text drawn in the label's box");
        // The strip starts 15 px under the label's box, so a line of text placed too low would
        // show up here.
        Assert.Equal(0, BrightPixels(px, 10, 75, 210, 100));
    }

    [SkippableFact]
    public void A_ring_leaves_its_middle_empty_and_a_diamond_its_corners()
    {
        Skip.If(window.NoDisplay is not null, $"no display: {window.NoDisplay}");
        var h = HeadlessHost.For(s =>
        {
            s.Render.Background = Rgba.Black;
            Canvas canvas = UiBuilder.CreateCanvas(s);
            UiImage ring = UiBuilder.AddImage(canvas.Owner, "ring", UiAnchor.Center, new Vec2(-300, 0), new Vec2(400), Green, ImageShape.Ring);
            ring.RingWidth = 40f;
            ring.Fill = ImageFill.Radial;
            ring.FillAmount = 0.25f;
            UiBuilder.AddImage(canvas.Owner, "diamond", UiAnchor.Center, new Vec2(300, 0), new Vec2(200, 400), Red, ImageShape.Diamond);
        });
        h.Host.Input.SetScreenSize(WindowFixture.Width, WindowFixture.Height);
        h.Step();
        Color[,] px = DrawnOnce(h);

        // The ring: centre (170, 180), rim from 80 to 100 px out, a quarter from twelve to three o'clock.
        Assert.True(IsNear(px[234, 116], Green), $"the rim's top-right quarter is {px[234, 116]}");
        // This point is 28 px right and 28 px up, about 40 px out: within the angle of the filled
        // quarter, so only the hole can leave it empty. The next one is about 90 px out, on the
        // rim, so only the end of the fill can.
        Assert.False(IsNear(px[198, 152], Green), "the ring's middle is filled");
        Assert.False(IsNear(px[106, 116], Green), "the rim's top-left quarter is filled");
        // The diamond: centre (470, 180), reaching 50 px across and 100 px up and down, its box's corners empty.
        Assert.True(IsNear(px[470, 180], Red), $"the diamond's centre is {px[470, 180]}");
        Assert.True(IsNear(px[470, 100], Red), "the diamond's top point is missing");
        // 45 px across and 90 px up is inside the box, but 45/50 + 90/100 = 1.8 is more than 1, so
        // it lies outside the diamond. The top point checked before it is 80 px up, where the
        // diamond is still 10 px wide to either side.
        Assert.False(IsNear(px[515, 90], Red), "the diamond fills its box's corner");
    }

    /// <summary>
    /// Compares a label's first frame, drawn directly, with its third, drawn once the renderer has
    /// kept it as a texture. KeptLabels shows which way was taken: 0 after the first frame, 1 after
    /// the second.
    /// </summary>
    [SkippableTheory]
    [InlineData(TextEffect.Outline)]
    [InlineData(TextEffect.Shadow)]
    public void A_label_kept_as_a_texture_looks_as_it_does_drawn_pass_by_pass(TextEffect effect)
    {
        Skip.If(window.NoDisplay is not null, $"no display: {window.NoDisplay}");
        // Declared outside the scene builder so that the loop at the end can change the text of
        // the label made inside it.
        Label? label = null;
        var h = HeadlessHost.For(s =>
        {
            s.Render.Background = new Rgba(0.3f, 0.6f, 0.9f);
            Canvas canvas = UiBuilder.CreateCanvas(s);
            // Panel, text and effect all have an alpha below 1 over a coloured background, so the
            // comparison covers blending as well as the shape of the glyphs.
            UiBuilder.AddImage(canvas.Owner, "panel", UiAnchor.Center, Vec2.Zero, new Vec2(500, 200), new Rgba(0.1f, 0.2f, 0.3f, 0.6f));
            label = UiBuilder.AddLabel(canvas.Owner, "banner", "Wave 2!", UiAnchor.Center, Vec2.Zero, new Vec2(900, 300), 150f);
            label.Effect = effect;
            label.EffectDistance = 5f;
            label.EffectColor = new Rgba(0.2f, 0.05f, 0f, 0.8f);
            label.Color = new Rgba(1f, 0.8f, 0.2f, 0.9f);
        });
        h.Host.Input.SetScreenSize(WindowFixture.Width, WindowFixture.Height);
        h.Step();
        void Frame() => UiRenderer.Prepare(h.Scene);
        try
        {
            Color[,] direct = window.Draw(h.Scene, () => { Frame(); UiRenderer.Draw(h.Scene); });
            // Nothing is kept yet, which makes this frame the reference. It also relies on earlier
            // tests having unloaded the renderer, since the count is static.
            Assert.Equal(0, UiRenderer.KeptLabels);
            // The picture of this frame is dropped: it is drawn only so that the unchanged label
            // gets kept before the frame that is compared.
            window.Draw(h.Scene, () => { Frame(); UiRenderer.Draw(h.Scene); });
            Assert.Equal(1, UiRenderer.KeptLabels);
            Color[,] kept = window.Draw(h.Scene, () => { Frame(); UiRenderer.Draw(h.Scene); });

            int inked = 0;
            for (int y = 0; y < WindowFixture.Height; y++)
            {
                for (int x = 0; x < WindowFixture.Width; x++)
                {
                    Color a = direct[x, y];
                    Color b = kept[x, y];
                    // The largest of the three channel differences: 3 passes, 4 fails. Alpha is
                    // not compared.
                    int diff = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    Assert.True(diff <= 3, $"pixel ({x}, {y}) is {b} kept against {a} drawn directly");
                    // Counts text pixels, so that two frames without a label cannot pass as equal.
                    // Text over the panel comes to about R 234, B 60; the background (R 77, B 230)
                    // and the panel over it (R 46, B 138) fail both conditions.
                    inked += a.R > 150 && a.B < 120 ? 1 : 0;
                }
            }
            Assert.True(inked > 500, "the label drew too little to compare");

            // Text that changes every frame is never kept.
            for (int i = 0; i < 4; i++)
            {
                label!.Text = $"Wave {i}";
                window.Draw(h.Scene, () => { Frame(); UiRenderer.Draw(h.Scene); });
            }
            // Four frames with four different texts have passed, and the count has not grown.
            Assert.Equal(1, UiRenderer.KeptLabels);
        }
        finally
        {
            // Brings the kept labels back to none, which the other case of this theory expects of
            // its first frame.
            UiRenderer.Unload();
        }
    }

    /// <summary>
    /// Records the draw calls of one frame, replays them without the scene's UI being drawn, and
    /// wants the same picture. The canvas mixes shapes, fills, a rotation and both plain and
    /// outlined text so that every kind of call occurs.
    /// </summary>
    [SkippableFact]
    public void The_calls_recorded_from_a_frame_draw_that_frame_again_to_the_pixel()
    {
        Skip.If(window.NoDisplay is not null, $"no display: {window.NoDisplay}");
        var h = HeadlessHost.For(s =>
        {
            s.Render.Background = new Rgba(0.3f, 0.6f, 0.9f);
            Canvas canvas = UiBuilder.CreateCanvas(s);
            UiBuilder.AddImage(canvas.Owner, "panel", UiAnchor.TopLeft, new Vec2(20, -20), new Vec2(500, 200), new Rgba(0.1f, 0.2f, 0.3f, 0.6f), ImageShape.RoundedRectangle).CornerRadius = 20f;
            UiBuilder.AddImage(canvas.Owner, "box", UiAnchor.BottomLeft, new Vec2(100, 100), new Vec2(200, 100), Red);
            UiImage sweep = UiBuilder.AddImage(canvas.Owner, "sweep", UiAnchor.BottomLeft, new Vec2(400, 100), new Vec2(200, 100), Green);
            sweep.Fill = ImageFill.Radial;
            sweep.FillAmount = 0.6f;
            UiImage clock = UiBuilder.AddImage(canvas.Owner, "clock", UiAnchor.Center, Vec2.Zero, new Vec2(300), Green, ImageShape.Circle);
            clock.Fill = ImageFill.Radial;
            clock.FillAmount = 0.3f;
            UiBuilder.AddImage(canvas.Owner, "dot", UiAnchor.Center, new Vec2(300, 0), new Vec2(100), Red, ImageShape.Circle);
            UiImage ring = UiBuilder.AddImage(canvas.Owner, "ring", UiAnchor.Center, new Vec2(-300, 0), new Vec2(300), Red, ImageShape.Ring);
            ring.RingWidth = 30f;
            UiBuilder.AddImage(canvas.Owner, "diamond", UiAnchor.BottomRight, new Vec2(-100, 100), new Vec2(100, 150), Green, ImageShape.Diamond);
            UiBuilder.AddImage(canvas.Owner, "star", UiAnchor.BottomRight, new Vec2(-300, 100), new Vec2(150), Red, ImageShape.Star);
            UiBuilder.AddImage(canvas.Owner, "arrow", UiAnchor.TopRight, new Vec2(-150, -150), new Vec2(150), Green, ImageShape.Arrow).Angle = 30f;
            UiBuilder.AddLabel(canvas.Owner, "plain", "Enemies left: 4", UiAnchor.TopLeft, new Vec2(40, -40), new Vec2(500, 80), 50f);
            Label banner = UiBuilder.AddLabel(canvas.Owner, "banner", "Wave 2!", UiAnchor.Top, new Vec2(0, -300), new Vec2(900, 200), 120f);
            banner.Effect = TextEffect.Outline;
            banner.EffectDistance = 5f;
        });
        h.Host.Input.SetScreenSize(WindowFixture.Width, WindowFixture.Height);
        h.Step();
        var calls = new List<UiCall>();
        try
        {
            // The third frame draws the outlined banner from its kept texture.
            for (int i = 0; i < 2; i++)
            {
                window.Draw(h.Scene, () => { UiRenderer.Prepare(h.Scene); UiRenderer.Draw(h.Scene); });
            }
            // Makes sure the recorded frame really starts with the banner kept; otherwise the
            // recording would not cover that way of drawing.
            Assert.Equal(1, UiRenderer.KeptLabels);
            UiRenderer.Record = calls;
            Color[,] drawn = window.Draw(h.Scene, () => { UiRenderer.Prepare(h.Scene); UiRenderer.Draw(h.Scene); });
            // Recording ends before the replay, so the list is fixed while UiCalls.Replay reads
            // it. The renderer is unloaded only after the replay, so what it has loaded is still
            // there.
            UiRenderer.Record = null;
            Color[,] replayed = window.Draw(h.Scene, () => UiCalls.Replay(calls));

            // Fails as soon as a UiCallKind exists that this canvas does not produce: whoever adds
            // a kind has to add an element here that draws it.
            Assert.Equal(Enum.GetValues<UiCallKind>().Order(), calls.Select(c => c.Kind).Distinct().Order());
            for (int y = 0; y < WindowFixture.Height; y++)
            {
                for (int x = 0; x < WindowFixture.Width; x++)
                {
                    // No tolerance, unlike the kept label test: the same calls have to give the
                    // same pixels.
                    Assert.True(drawn[x, y].Equals(replayed[x, y]), $"pixel ({x}, {y}) is {replayed[x, y]} replayed against {drawn[x, y]} drawn");
                }
            }
        }
        finally
        {
            // Set again here for the case that the recorded frame throws before the line that ends
            // the recording; a list left in the static property would go on collecting in later
            // tests.
            UiRenderer.Record = null;
            UiRenderer.Unload();
        }
    }

    /// <summary>The scene's UI drawn once into the window and read back, with the fonts freed after.</summary>
    private Color[,] DrawnOnce(HeadlessHost h)
    {
        try
        {
            return window.Draw(h.Scene, () => UiRenderer.Draw(h.Scene));
        }
        finally
        {
            UiRenderer.Unload();
        }
    }

    /// <summary>
    /// Scales the wanted colour from 0..1 to 0..255 and allows less than 8 either way, ignoring
    /// alpha: for a wanted 229.5, bytes 222 to 237 pass.
    /// </summary>
    private static bool IsNear(Color c, Rgba want) =>
        Math.Abs(c.R - want.R * 255) < 8 && Math.Abs(c.G - want.G * 255) < 8 && Math.Abs(c.B - want.B * 255) < 8;

    /// <summary>
    /// Counts near-white pixels with x1 and y1 exclusive. All three channels must exceed 200, so
    /// the Red and Green shapes, each with two channels near 50 or below, do not count as text.
    /// </summary>
    private static int BrightPixels(Color[,] px, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += px[x, y].R > 200 && px[x, y].G > 200 && px[x, y].B > 200 ? 1 : 0;
            }
        }
        return n;
    }
}
