namespace FuseArena.Engine;

/// <summary>A part of a decal's mark that lies on its surface, as fractions of the mark's width (x) and height (y).</summary>
public readonly record struct DecalPiece(Vec2 Min, Vec2 Max)
{
    /// <summary>The whole mark.</summary>
    public static DecalPiece Whole => new(Vec2.Zero, Vec2.One);

    /// <summary>
    /// Splits the part of a mark covered by a few rectangles, which may overlap, into rectangles
    /// that do not, so no spot of a mark lying across two slabs is drawn twice and darker. It
    /// works in strips between the rectangles' x edges; a covered span that carries on from the
    /// strip before widens that strip's piece instead of starting a new one. Pieces past the room
    /// given are dropped. Returns how many were written.
    /// </summary>
    public static int Disjoint(ReadOnlySpan<DecalPiece> rects, Span<DecalPiece> pieces)
    {
        Span<float> xs = stackalloc float[rects.Length * 2];
        int nx = 0;
        foreach (DecalPiece r in rects)
        {
            nx = InsertSorted(xs, nx, r.Min.X);
            nx = InsertSorted(xs, nx, r.Max.X);
        }
        Span<Vec2> spans = stackalloc Vec2[rects.Length];
        int count = 0;
        for (int j = 0; j + 1 < nx; j++)
        {
            float x0 = xs[j], x1 = xs[j + 1];
            float mid = (x0 + x1) * 0.5f;
            int n = Covered(rects, mid, spans);
            for (int s = 0; s < n; s++)
            {
                (float y0, float y1) = (spans[s].X, spans[s].Y);
                int grown = -1;
                for (int k = 0; k < count && grown < 0; k++)
                {
                    if (pieces[k].Max.X == x0 && pieces[k].Min.Y == y0 && pieces[k].Max.Y == y1)
                    {
                        grown = k;
                    }
                }
                if (grown >= 0)
                {
                    pieces[grown] = pieces[grown] with { Max = new Vec2(x1, y1) };
                }
                else if (count < pieces.Length)
                {
                    pieces[count++] = new DecalPiece(new Vec2(x0, y0), new Vec2(x1, y1));
                }
            }
        }
        return count;
    }

    /// <summary>The union of the y spans of the rectangles across x, sorted, into spans; returns how many.</summary>
    private static int Covered(ReadOnlySpan<DecalPiece> rects, float x, Span<Vec2> spans)
    {
        int n = 0;
        foreach (DecalPiece r in rects)
        {
            if (r.Min.X > x || r.Max.X < x)
            {
                continue;
            }
            int at = n++;
            while (at > 0 && spans[at - 1].X > r.Min.Y)
            {
                spans[at] = spans[at - 1];
                at--;
            }
            spans[at] = new Vec2(r.Min.Y, r.Max.Y);
        }
        int merged = 0;
        for (int i = 0; i < n; i++)
        {
            if (merged > 0 && spans[i].X <= spans[merged - 1].Y)
            {
                spans[merged - 1] = spans[merged - 1] with { Y = MathF.Max(spans[merged - 1].Y, spans[i].Y) };
            }
            else
            {
                spans[merged++] = spans[i];
            }
        }
        return merged;
    }

    private static int InsertSorted(Span<float> xs, int n, float x)
    {
        int at = n;
        while (at > 0 && xs[at - 1] > x)
        {
            at--;
        }
        if (at > 0 && xs[at - 1] == x)
        {
            return n;
        }
        xs[at..n].CopyTo(xs[(at + 1)..]);
        xs[at] = x;
        return n + 1;
    }
}
