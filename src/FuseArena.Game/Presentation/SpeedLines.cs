using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Speed lines that stay out of the picture while the player asks for reduced motion; the rest of the effect still tells the state.</summary>
public sealed class SpeedLines : Component
{
    public MeshRenderer[] lines = [];

    protected override void OnUpdate()
    {
        bool show = !GameSession.Of(Host).Settings.ReducedMotion;
        foreach (MeshRenderer line in lines)
        {
            if (line is not null && line.Enabled != show)
            {
                line.Enabled = show;
            }
        }
    }
}
