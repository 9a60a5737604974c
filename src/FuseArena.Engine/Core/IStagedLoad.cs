namespace FuseArena.Engine;

/// <summary>An object a walk loads in stages: first the lists it holds, then what they point to.</summary>
internal interface IStagedLoad
{
    /// <summary>Starts loading the lists it holds; the object itself is in the cache by then.</summary>
    void LoadListsAhead();

    /// <summary>Starts loading what those lists point to; the lists are in the cache by then.</summary>
    void LoadAhead();
}
