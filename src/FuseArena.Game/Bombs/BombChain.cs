using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Runs explosions and the chains they set off. A bomb in reach goes off completely, with its own
/// blast, before the blast that reached it goes on with its next collider: depth first, exactly as
/// nested calls would, but on an explicit stack so a chain of thousands cannot overflow the call
/// stack. Each depth has its own query buffer, so an inner blast never overwrites an outer one's
/// colliders, and the buffers are kept for the next chain.
/// </summary>
internal sealed class BombChain : SceneSystem
{
    private readonly List<Collider[]> _buffers = [];
    private readonly RaycastHit[] _rays = new RaycastHit[8];
    private Frame[] _frames = new Frame[32];
    private int _depth;
    private int _chainLength;

    /// <summary>Deepest chain seen so far, for the bench and tests.</summary>
    public int MaxDepth { get; private set; }

    public void Run(BombController first)
    {
        int floor = _depth;
        _chainLength = floor == 0 ? 0 : _chainLength;
        try
        {
            Begin(first);
            while (_depth > floor)
            {
                int d = _depth - 1;
                ref Frame top = ref _frames[d];
                if (top.Next < top.Count)
                {
                    Collider c = _buffers[d][top.Next++];
                    // `top` may move when the stack grows below; it is not used past this point.
                    BombController? next = top.Bomb.Hit(c);
                    if (next is not null && !next.isFireded)
                    {
                        Begin(next);
                    }
                    continue;
                }
                BombController done = top.Bomb;
                Array.Clear(_buffers[d], 0, top.Count);
                top = default;
                _depth = d;
                done.Finish(_rays);
            }
            if (floor == 0)
            {
                Scene.Host.Counters.Max(GameCounters.LongestChain, _chainLength);
            }
        }
        finally
        {
            // A failure inside a blast must not leave half a chain on the stack for the next one.
            while (_depth > floor)
            {
                _depth--;
                Array.Clear(_buffers[_depth]);
                _frames[_depth] = default;
            }
        }
    }

    private void Begin(BombController bomb)
    {
        // Marked before anything else, so no blast of this chain comes back to it.
        bomb.isFireded = true;
        _chainLength++;
        Scene.Host.Counters.Add(GameCounters.BombsExploded);
        // Copies made from this bomb go off here, each completely, before its own blast.
        bomb.fire?.Invoke();
        int d = _depth;
        if (d == _frames.Length)
        {
            Array.Resize(ref _frames, d * 2);
        }
        if (d == _buffers.Count)
        {
            _buffers.Add(new Collider[32]);
        }
        Collider[] buffer = _buffers[d];
        int count = bomb.ForceExplosion(ref buffer);
        _buffers[d] = buffer;
        _frames[d] = new Frame { Bomb = bomb, Count = count, Next = 0 };
        _depth = d + 1;
        MaxDepth = Math.Max(MaxDepth, _depth);
    }

    private struct Frame
    {
        public BombController Bomb;
        public int Count;
        public int Next;
    }
}
