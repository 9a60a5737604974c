/*
 * Checks that FaceCOntroller.ChangeFace leaves one face showing, first with three plain mesh
 * renderers and then with the faces of a built humanoid. Both kinds go into the same Component
 * array, so the controller needs no knowledge of which it holds.
 */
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
                // Just one face starts visible, which gives the out-of-range cases a current face
                // to keep.
                r.Enabled = i == before;
                faces.faces[i] = r;
            }
        });
        h.Step();
        faces!.ChangeFace(chosen);
        Assert.Equal(visible, faces.faces.Select(f => f.Enabled).ToArray());
        // No frame runs after ChangeFace, so hidden renderers must leave the registry at once,
        // with one mesh remaining.
        Assert.Equal(visible.Count(v => v), h.Scene.GetSystem<RenderRegistry>().Meshes.Count);
    }

    [Fact]
    public void Change_face_switches_a_humanoids_faces_which_show_through_their_visibility()
    {
        SceneObject? character = null;
        var h = HeadlessHost.For(s => character = s.Instantiate(HumanoidFactory.BuildCharacter(HumanoidVariants.Pip), Vec3.Zero, Quat.Identity));
        h.Step();
        HumanoidLook look = character!.GetComponent<HumanoidLook>()!;
        FaceCOntroller faces = character.AddComponent<FaceCOntroller>();
        // The array is new but holds the look's own face objects, so a change made through the
        // controller shows in the look.
        faces.faces = [.. look.faces];
        faces.ChangeFace(HumanoidFaces.Dizzy);
        Assert.Equal(HumanoidFaces.Dizzy, look.ActiveFace);
        Assert.Equal([false, false, false, true], look.faces.Select(f => f.Visible));
        // Hiding a face must also switch off the parts that draw it.
        Assert.All(look.faces[0].parts, p => Assert.False(p.Enabled));
    }
}
