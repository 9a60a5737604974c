/*
 * Checks that a tag search returns active objects at any depth, in scene order, and an empty
 * result when nothing matches.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class SceneTagsTests
{
    [Fact]
    public void Finds_every_active_object_with_the_tag_at_any_depth_in_scene_order()
    {
        var h = HeadlessHost.For(s =>
        {
            SceneObject a = s.CreateObject("a");
            a.Tag = "Enemy";
            SceneObject deep = s.CreateObject("deep", s.CreateObject("holder", a.Transform).Transform);
            deep.Tag = "Enemy";
            SceneObject hidden = s.CreateObject("hidden");
            hidden.Tag = "Enemy";
            hidden.SetActive(false);
            // This object is not switched off itself; its inactive parent alone must keep it out
            // of the result.
            s.CreateObject("under hidden", hidden.Transform).Tag = "Enemy";
            s.CreateObject("other").Tag = "Hand";
        });
        h.Step();
        Assert.Equal(["a", "deep"], h.Scene.FindObjectsWithTag("Enemy").Select(o => o.Name));
        Assert.Empty(h.Scene.FindObjectsWithTag("Border"));
    }
}
