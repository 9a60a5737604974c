using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>One switchable face of a humanoid: the small shapes on its head that show together.</summary>
public sealed class HumanoidFace : Component
{
    /// <summary>The face's eyes, brows and mouth.</summary>
    public MeshRenderer[] parts = [];

    [Stored]
    private bool _visible = true;

    /// <summary>Shows or hides every part of the face; kept by copies.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i] is not null)
                {
                    parts[i].Enabled = value;
                }
            }
        }
    }
}
