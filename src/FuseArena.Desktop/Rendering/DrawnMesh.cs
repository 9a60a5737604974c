using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>One shape as the renderer drew it: the mesh, its GL model matrix, which faces it culls, and its surface.</summary>
internal readonly record struct DrawnMesh(Mesh Mesh, Matrix4x4 Model, bool KeepsWinding, int Mode, Rgba Color, Rgba Emission);
