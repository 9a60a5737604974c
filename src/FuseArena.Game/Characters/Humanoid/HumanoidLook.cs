using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The visible side of a humanoid: its faces (one shown at a time), the renderers of its body,
/// and a tint over the body's own colours.
/// </summary>
public sealed class HumanoidLook : Component
{
    public string variantName = "";

    /// <summary>The alternative faces, by index; exactly one is visible.</summary>
    public HumanoidFace[] faces = [];

    /// <summary>Every renderer of the body and head gear (not the faces).</summary>
    public MeshRenderer[] bodyRenderers = [];

    /// <summary>The torso's renderer, the one whose colour reads as "the character's colour".</summary>
    public MeshRenderer? mainRender;

    /// <summary>Index of the first visible face, or -1.</summary>
    public int ActiveFace
    {
        get
        {
            for (int i = 0; i < faces.Length; i++)
            {
                if (faces[i].Visible)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>Hides every face, then shows the one at the index (which must exist).</summary>
    public void ShowFace(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, faces.Length);
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i].Visible = false;
        }
        faces[index].Visible = true;
    }

    /// <summary>Multiplies every body part's authored colour by a tint (white restores it), on this figure only.</summary>
    public void Tint(Rgba tint)
    {
        for (int i = 0; i < bodyRenderers.Length; i++)
        {
            MeshRenderer r = bodyRenderers[i];
            Rgba baseColor = (r.SharedMaterial ?? MeshRenderer.DefaultMaterial).Color;
            r.Material.Color = baseColor * tint;
        }
    }
}
