using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Draws meshes with the lit program straight through rlgl, inside the 3D pass: the program is
/// bound once per pass and each mesh sends its three matrices and draws. Raylib's DrawMesh binds
/// the program and a texture again for every mesh, works out the view and projection again, and
/// unbinds it all after; on the software renderer that was a fifth of the scene's submit. The
/// matrices are the ones DrawMesh sends, worked out by the same raymath calls, so the picture is
/// the same to the bit.
/// </summary>
internal sealed unsafe class MeshPass
{
    private readonly uint[] _programs = new uint[LitShader.ModeCount];
    private readonly int[] _mvp = new int[LitShader.ModeCount];
    private readonly int[] _model = new int[LitShader.ModeCount];
    private readonly int[] _normal = new int[LitShader.ModeCount];
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private int _bound = -1;
    private bool _open;

    public MeshPass(LitShader shader)
    {
        for (int mode = 0; mode < LitShader.ModeCount; mode++)
        {
            Shader s = shader.ShaderOf(mode);
            _programs[mode] = s.Id;
            _mvp[mode] = s.Locs[(int)ShaderLocationIndex.MatrixMvp];
            _model[mode] = s.Locs[(int)ShaderLocationIndex.MatrixModel];
            _normal[mode] = s.Locs[(int)ShaderLocationIndex.MatrixNormal];
        }
    }

    /// <summary>Starts the meshes that follow; call after BeginMode3D, once the camera's matrices are set.</summary>
    public void Begin()
    {
        // Whatever raylib has batched so far is drawn first, with its own state.
        Rlgl.DrawRenderBatchActive();
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _bound = -1;
        _open = true;
    }

    /// <summary>
    /// Draws one mesh with a mode's program under a model matrix in raylib's layout. The program is
    /// bound here whenever the mode changes, since setting a surface may have bound it or not.
    /// </summary>
    public void Draw(in Mesh mesh, in Matrix4x4 model, int mode)
    {
        if (!_open)
        {
            Begin();
        }
        if (mode != _bound)
        {
            Rlgl.EnableShader(_programs[mode]);
            _bound = mode;
        }
        Rlgl.SetUniformMatrix(_model[mode], model);
        Rlgl.SetUniformMatrix(_normal[mode], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        // In DrawMesh's order: rounding differs with the grouping, and an edge pixel can flip with it.
        Rlgl.SetUniformMatrix(_mvp[mode], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _view), _projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>Leaves the program and the mesh unbound, as raylib's own drawing expects to find them.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        _bound = -1;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
