using FuseArena.Engine;

namespace FightDemo;

/// <summary>One enemy's slot in the collective controller: which enemy, and its place on the rings.</summary>
public sealed class Enemy
{
    public EnemyController? controller;

    public Transform? tr;

    /// <summary>The slot's place number on its ring, -1 for none.</summary>
    public int number = -1;

    /// <summary>On the inner ring.</summary>
    public bool current;
}
