using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class FaceCOntrollerTests
{
    [Theory]
    [InlineData(0, 1, new[] { false, true, false })]
    [InlineData(1, 1, new[] { false, true, false })]
    [InlineData(2, 0, new[] { true, false, false })]
    [InlineData(0, 3, new[] { true, false, false })] // outside the faces: the current face stays
    [InlineData(2, -1, new[] { false, false, true })]
    public void Change_face_leaves_exactly_the_chosen_face_visible(int before, int chosen, bool[] visible)
    {
        FaceCOntroller? faces = null;
        var h = HeadlessHost.For(s =>
        {
            SceneObject head = s.CreateObject("head");
            faces = head.AddComponent<FaceCOntroller>();
            faces.faces = new Component[3];
            for (int i = 0; i < 3; i++)
            {
                MeshRenderer r = s.CreateObject($"face {i}", head.Transform).AddComponent<MeshRenderer>();
                r.Enabled = i == before;
                faces.faces[i] = r;
            }
        });
        h.Step();
        faces!.ChangeFace(chosen);
        Assert.Equal(visible, faces.faces.Select(f => f.Enabled).ToArray());
        Assert.Equal(visible.Count(v => v), h.Scene.GetSystem<RenderRegistry>().Meshes.Count);
    }
}
