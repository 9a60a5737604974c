using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The arena's floor as the bot reads it: half-metre cells where a character can stand (on a
/// floor slab, clear of walls), how far each lies from the nearest drop, and walking
/// distances from one cell to all others over the floor, bridges included.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Cell edge, metres.</summary>
    public const float Cell = 0.5f;

    /// <summary>How much floor a cell needs around its middle to be stood on, metres.</summary>
    private const float Footing = 0.35f;

    /// <summary>How far off a wall a cell must be, metres.</summary>
    private const float WallGap = 0.4f;

    private readonly bool[] _walk;
    private readonly bool[] _floor;
    private readonly float[] _clearance;
    private readonly int[] _distance;
    private readonly int[] _queue;
    private readonly Vec2 _origin;

    private NavGrid(Vec2 origin, int width, int depth)
    {
        _origin = origin;
        Width = width;
        Depth = depth;
        int n = width * depth;
        _walk = new bool[n];
        _floor = new bool[n];
        _clearance = new float[n];
        _distance = new int[n];
        _queue = new int[n];
    }

    public int Width { get; }

    public int Depth { get; }

    public int Count => Width * Depth;

    /// <summary>Builds the grid from the scene's arena, or null when it has no floor.</summary>
    public static NavGrid? Build(Scene scene)
    {
        if (scene.FindObject("Arena") is not { } arena)
        {
            return null;
        }
        var floors = new List<(Vec2 Min, Vec2 Max)>();
        var walls = new List<(Vec2 Min, Vec2 Max)>();
        foreach (Transform part in arena.Transform.Children)
        {
            if (part.Owner.GetComponent<BoxCollider>() is not { IsTrigger: false } box)
            {
                continue;
            }
            Vec2 c = part.Position.Flat();
            var half = new Vec2(box.Size.X * 0.5f, box.Size.Z * 0.5f);
            (part.Owner.Name == ArenaBuilder.FloorName ? floors : walls).Add((c - half, c + half));
        }
        if (floors.Count == 0)
        {
            return null;
        }
        Vec2 min = floors[0].Min;
        Vec2 max = floors[0].Max;
        foreach ((Vec2 a, Vec2 b) in floors)
        {
            min = Vec2.Min(min, a);
            max = Vec2.Max(max, b);
        }
        // A ring of empty cells all round, so the drop past the outer edges is in the grid too.
        var pad = new Vec2(Cell, Cell);
        var grid = new NavGrid(min - pad, (int)MathF.Ceiling((max.X - min.X) / Cell) + 2, (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 2);
        for (int i = 0; i < grid.Count; i++)
        {
            Vec2 p = grid.Center(i);
            grid._floor[i] = OnFloor(floors, p + new Vec2(Footing, 0)) && OnFloor(floors, p - new Vec2(Footing, 0))
                && OnFloor(floors, p + new Vec2(0, Footing)) && OnFloor(floors, p - new Vec2(0, Footing));
            grid._walk[i] = grid._floor[i] && !Inside(walls, p, WallGap);
        }
        grid.FillClearance();
        return grid;
    }

    public bool Walkable(int cell) => cell >= 0 && _walk[cell];

    /// <summary>Metres from the cell to the nearest drop (walls do not count: they keep bodies in).</summary>
    public float Clearance(int cell) => _clearance[cell];

    /// <summary>Whether a walkable cell has a drop right beside it, with no wall between, and which way it lies.</summary>
    public bool DropBeside(int cell, out Vec2 outward)
    {
        outward = Vec2.Zero;
        if (!Walkable(cell))
        {
            return false;
        }
        int cx = cell % Width;
        int cz = cell / Width;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx;
                int z = cz + dz;
                if ((dx != 0 || dz != 0) && x >= 0 && z >= 0 && x < Width && z < Depth && !_floor[z * Width + x])
                {
                    outward = Vec2.Normalize(new Vec2(dx, dz));
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Walking distance in metres from the last <see cref="Walk"/>'s start, or infinity when out of reach.</summary>
    public float Distance(int cell) => _distance[cell] == int.MaxValue ? float.PositiveInfinity : _distance[cell] * Cell;

    public Vec2 Center(int cell) => _origin + new Vec2((cell % Width + 0.5f) * Cell, (cell / Width + 0.5f) * Cell);

    /// <summary>The cell under a point, or -1 outside the grid.</summary>
    public int CellAt(Vec2 p)
    {
        int x = (int)MathF.Floor((p.X - _origin.X) / Cell);
        int z = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    /// <summary>The walkable cell nearest to a point (by a widening search), or -1 when there is none near.</summary>
    public int NearestWalkable(Vec2 p)
    {
        int x0 = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / Cell), 0, Width - 1);
        int z0 = Math.Clamp((int)MathF.Floor((p.Y - _origin.Y) / Cell), 0, Depth - 1);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r < 8 && best < 0; r++)
        {
            for (int z = Math.Max(0, z0 - r); z <= Math.Min(Depth - 1, z0 + r); z++)
            {
                for (int x = Math.Max(0, x0 - r); x <= Math.Min(Width - 1, x0 + r); x++)
                {
                    int c = z * Width + x;
                    float d = Vec2.DistanceSquared(Center(c), p);
                    if (_walk[c] && d < bestD)
                    {
                        bestD = d;
                        best = c;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Walking distances from a cell to every walkable cell, in steps of one cell (diagonals too).</summary>
    public void Walk(int from)
    {
        Array.Fill(_distance, int.MaxValue);
        if (!Walkable(from))
        {
            return;
        }
        int head = 0;
        int tail = 0;
        _distance[from] = 0;
        _queue[tail++] = from;
        while (head < tail)
        {
            int c = _queue[head++];
            int cx = c % Width;
            int cz = c / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if ((dx == 0 && dz == 0) || x < 0 || z < 0 || x >= Width || z >= Depth)
                    {
                        continue;
                    }
                    int n = z * Width + x;
                    // A diagonal step needs both cells beside it, so a path never cuts a corner over a drop.
                    if (!_walk[n] || _distance[n] != int.MaxValue || (dx != 0 && dz != 0 && (!_walk[cz * Width + x] || !_walk[z * Width + cx])))
                    {
                        continue;
                    }
                    _distance[n] = _distance[c] + 1;
                    _queue[tail++] = n;
                }
            }
        }
    }

    /// <summary>
    /// The next point to walk to on the way from the last walk's start to a goal cell: the
    /// farthest cell back along the path that is still in a straight, walkable line of sight.
    /// </summary>
    public Vec2 NextStep(Vec2 from, int goal)
    {
        if (!Walkable(goal) || _distance[goal] == int.MaxValue)
        {
            return Center(goal);
        }
        int c = goal;
        int best = goal;
        while (_distance[c] > 0)
        {
            if (StraightWalk(from, Center(c)))
            {
                best = c;
            }
            c = Previous(c);
        }
        return Center(best);
    }

    private int Previous(int c)
    {
        int cx = c % Width;
        int cz = c / Width;
        int want = _distance[c] - 1;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx;
                int z = cz + dz;
                if (x >= 0 && z >= 0 && x < Width && z < Depth && _distance[z * Width + x] == want)
                {
                    return z * Width + x;
                }
            }
        }
        return c;
    }

    /// <summary>Whether every cell along the straight line between two points can be stood on.</summary>
    private bool StraightWalk(Vec2 a, Vec2 b)
    {
        float length = Vec2.Distance(a, b);
        int steps = Math.Max(1, (int)(length / (Cell * 0.5f)));
        for (int i = 1; i <= steps; i++)
        {
            int c = CellAt(Vec2.Lerp(a, b, i / (float)steps));
            if (c < 0 || !_walk[c])
            {
                return false;
            }
        }
        return true;
    }

    private void FillClearance()
    {
        int n = Count;
        var steps = new int[n];
        int head = 0;
        int tail = 0;
        for (int i = 0; i < n; i++)
        {
            // Only a drop counts: a wall is what keeps a thrown body in.
            steps[i] = _floor[i] ? int.MaxValue : 0;
            if (!_floor[i])
            {
                _queue[tail++] = i;
            }
        }
        while (head < tail)
        {
            int c = _queue[head++];
            int cx = c % Width;
            int cz = c / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if (x < 0 || z < 0 || x >= Width || z >= Depth)
                    {
                        continue;
                    }
                    int m = z * Width + x;
                    if (steps[m] > steps[c] + 1)
                    {
                        steps[m] = steps[c] + 1;
                        _queue[tail++] = m;
                    }
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            _clearance[i] = steps[i] * Cell;
        }
    }

    private static bool OnFloor(List<(Vec2 Min, Vec2 Max)> floors, Vec2 p)
    {
        foreach ((Vec2 a, Vec2 b) in floors)
        {
            if (p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Inside(List<(Vec2 Min, Vec2 Max)> boxes, Vec2 p, float grow)
    {
        foreach ((Vec2 a, Vec2 b) in boxes)
        {
            if (p.X >= a.X - grow && p.X <= b.X + grow && p.Y >= a.Y - grow && p.Y <= b.Y + grow)
            {
                return true;
            }
        }
        return false;
    }
}
