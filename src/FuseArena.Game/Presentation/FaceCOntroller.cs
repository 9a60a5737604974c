using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Shows one of a model's alternative faces at a time.</summary>
public sealed class FaceCOntroller : Component
{
    /// <summary>The face renderers of the model, indexed from 0.</summary>
    public Component[] faces = [];

    /// <summary>Switches every face off, then face <paramref name="type"/> on.</summary>
    public void ChangeFace(int type)
    {
        // A bad index would leave the model faceless; keeping the current face is the kinder failure.
        if (type < 0 || type >= faces.Length)
        {
            return;
        }
        for (int i = 0; i < faces.Length; i++)
        {
            Show(faces[i], false);
        }
        Show(faces[type], true);
    }

    /// <summary>A humanoid's face shows through its own visibility (its parts' renderers); any other renderer through its enabled flag.</summary>
    private static void Show(Component? face, bool on)
    {
        if (face is HumanoidFace humanoid)
        {
            humanoid.Visible = on;
        }
        else if (face is not null)
        {
            face.Enabled = on;
        }
    }
}
