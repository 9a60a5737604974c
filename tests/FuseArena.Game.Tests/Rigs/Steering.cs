using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Writes a character's steering during every frame's update, the way the player's input does.</summary>
internal sealed class Steering : Component
{
    public CharacherController? target;
    public Vec2 value;
    public bool block;

    protected override void OnUpdate()
    {
        target!.move = value;
        target.blockRotation = block;
    }

    public static Steering Attach(CharacherController c, Vec2 value, bool block = false)
    {
        Steering s = c.Owner.AddComponent<Steering>();
        s.target = c;
        s.value = value;
        s.block = block;
        return s;
    }
}
