namespace FuseArena.Engine;

/// <summary>How keyboard and pad focus moves between the buttons on screen.</summary>
internal static class UiNavigation
{
    /// <summary>The next (or previous) pressable button in drawing order, wrapping around.</summary>
    public static Button? InOrder(List<Button> buttons, Button? from, int step)
    {
        int n = buttons.Count;
        if (n == 0)
        {
            return null;
        }
        int start = from is null ? (step > 0 ? -1 : n) : buttons.IndexOf(from);
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + step * k) % n + n) % n;
            if (buttons[i].CanFocus)
            {
                return buttons[i];
            }
        }
        return null;
    }

    /// <summary>
    /// The nearest pressable button in a screen direction (x right, y up), favouring ones in line
    /// with the current button; null when there is none that way.
    /// </summary>
    public static Button? Towards(List<Button> buttons, Button from, Vec2 direction)
    {
        Vec2 origin = CenterOnScreen(from);
        Vec2 fromHalf = HalfOnScreen(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        Button? inLine = null;
        float inLineScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            Button b = buttons[i];
            if (b == from || !b.CanFocus)
            {
                continue;
            }
            Vec2 d = CenterOnScreen(b) - origin;
            float along = Vec2.Dot(d, direction);
            if (along <= 0.5f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // A button whose side faces this one's (their boxes overlap across the move) is in line: the best of those wins.
            Vec2 half = HalfOnScreen(b);
            float reach = direction.X != 0f ? fromHalf.Y + half.Y : fromHalf.X + half.X;
            float score = along + 2f * across;
            if (across < reach && score < inLineScore)
            {
                inLineScore = score;
                inLine = b;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return inLine ?? best;
    }

    /// <summary>Half a button's size in window pixels.</summary>
    private static Vec2 HalfOnScreen(Button b) =>
        b.Canvas is null ? b.Box.Size * 0.5f : new Vec2(b.Box.Width, b.Box.Height) * (b.Canvas.Mapping.Scale * 0.5f);

    /// <summary>Centres compare in window pixels (y flipped to point up), so buttons on different canvases line up.</summary>
    private static Vec2 CenterOnScreen(Button b)
    {
        if (b.Canvas is null)
        {
            return b.Box.Center;
        }
        Vec2 p = b.Canvas.Mapping.CanvasToScreen(b.Box.Center);
        return new Vec2(p.X, -p.Y);
    }
}
