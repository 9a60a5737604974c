namespace FuseArena.Engine;

/// <summary>
/// A tap on the frame loop at three fixed points, for keeping a run and playing it again: the
/// frame's input as laid down just before it is latched (a recorder reads it there, a replay lays
/// its own down there), the end of the frame before any scene change, and the moment a scene is
/// about to be built, once the old one is gone. A tap that only reads changes nothing of the game.
/// </summary>
public interface IFrameTap
{
    /// <summary>In <see cref="FramePhase.Time"/>, after the bot steered and before the latch; <paramref name="delta"/> is the real delta the host was given.</summary>
    void Input(GameHost host, float delta);

    /// <summary>First thing in <see cref="FramePhase.SceneChange"/>, before a requested load replaces the scene.</summary>
    void FrameEnded(GameHost host);

    /// <summary>Once the old scene is gone, before the scene of <paramref name="index"/> is built.</summary>
    void SceneLoading(GameHost host, int index);
}
