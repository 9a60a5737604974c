namespace FuseArena.Engine;

/// <summary>A stored value that must be copied per copy, with references into the copied tree remapped.</summary>
public interface ICopyRemapped
{
    object CopyFor(CopyContext context);
}
