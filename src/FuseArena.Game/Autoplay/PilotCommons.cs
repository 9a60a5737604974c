using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What the bots of one party share: the floor's walking grid, built once a round instead of once
/// a bot, and the bombs of the scene, found once a frame instead of once a bot. Each bot walks the
/// shared grid in turn and reads its walk at once, so one grid serves them all.
/// </summary>
internal sealed class PilotCommons
{
    private readonly List<BombController> _bombs = new(64);
    private Scene? _scene;
    private NavGrid? _grid;
    private long _bombsFrame = -1;

    /// <summary>The walking grid of the scene's floor, built on the first ask in a scene.</summary>
    public NavGrid? GridOf(Scene scene)
    {
        Meet(scene);
        _grid ??= NavGrid.Build(scene);
        return _grid;
    }

    /// <summary>The scene's bombs this frame, found on the first ask in it.</summary>
    public List<BombController> BombsOf(Scene scene)
    {
        Meet(scene);
        long frame = scene.Host.Time.FrameCount;
        if (frame != _bombsFrame)
        {
            _bombsFrame = frame;
            _bombs.Clear();
            scene.FindComponents(_bombs);
        }
        return _bombs;
    }

    private void Meet(Scene scene)
    {
        if (_scene != scene)
        {
            _scene = scene;
            _grid = null;
            _bombsFrame = -1;
        }
    }
}
