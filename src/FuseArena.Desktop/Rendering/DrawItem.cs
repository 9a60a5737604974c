using FuseArena.Engine;

namespace FuseArena.Desktop.Rendering;

/// <summary>A mesh queued for this frame with its world matrix, so nothing is worked out twice.</summary>
internal struct DrawItem
{
    public MeshRenderer Renderer;
    public Material Material;
    public Matrix4x4 World;
    public float Distance;

    /// <summary>The cut of a round shape, by its size on screen (see <see cref="MeshDetail"/>).</summary>
    public int Detail;

    /// <summary>False when the shape lies wholly out of view: it is not drawn, though its blob shadow may still be.</summary>
    public bool Seen;
}
