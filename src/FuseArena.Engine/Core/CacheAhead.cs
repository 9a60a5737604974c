using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace FuseArena.Engine;

/// <summary>
/// Asks the processor to start loading objects a walk will reach a few turns later. Right after a
/// crowded physics step our bodies, bones and transforms are out of the cache, and a walk over them
/// otherwise waits on each miss in turn. A small scene stays in the cache, where the hints would only
/// cost time, so walks give them only while their scene's physics finds it crowded
/// (<see cref="PhysicsWorld.Crowded"/>). A no-op where the processor has no such hint.
/// </summary>
internal static class CacheAhead
{
    private const int LineBytes = 64;

    // An array's type and length come before its items; longer arrays than this are loaded in part only.
    private const int ArrayHeaderBytes = 16;
    private const int ArrayLines = 16;

    // A walk over objects that hold lists of other objects loads in stages, so no look ahead waits on a
    // miss of its own: this many turns ahead the object itself, then the lists it holds, then what they point to.
    public const int ObjectTurns = 3;
    public const int ListTurns = 2;
    public const int ContentTurns = 1;

    public static unsafe void Object(object? o, int lines)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }
        // The address is only a hint: a collection moving the object in between costs a wasted load, no more.
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++)
        {
            Sse.Prefetch0(p + (i * LineBytes));
        }
    }

    /// <summary>The first <paramref name="count"/> objects of a list, each as <see cref="Object"/> loads one.</summary>
    public static void All<T>(T?[] items, int count, int lines)
        where T : class
    {
        for (int i = 0; i < count; i++)
        {
            Object(items[i], lines);
        }
    }

    /// <summary>A whole array, up to <see cref="ArrayLines"/> cache lines of it (of references, the references only).</summary>
    public static void Array<T>(T[]? items)
    {
        if (items is null)
        {
            return;
        }
        int bytes = ArrayHeaderBytes + (items.Length * Unsafe.SizeOf<T>());
        Object(items, Math.Min(ArrayLines, (bytes + LineBytes - 1) / LineBytes));
    }

    /// <summary>
    /// The staged look ahead of a walk at the <paramref name="i"/>th item: the object itself
    /// <see cref="ObjectTurns"/> ahead, its lists <see cref="ListTurns"/> ahead, what they point to
    /// <see cref="ContentTurns"/> ahead.
    /// </summary>
    public static void Staged<T>(IReadOnlyList<T?> items, int i, int objectLines)
        where T : class, IStagedLoad
    {
        int n = items.Count;
        if (i + ObjectTurns < n)
        {
            Object(items[i + ObjectTurns], objectLines);
        }
        if (i + ListTurns < n)
        {
            items[i + ListTurns]?.LoadListsAhead();
        }
        if (i + ContentTurns < n)
        {
            items[i + ContentTurns]?.LoadAhead();
        }
    }

    /// <summary>Starts loading the bytes of a value outside the managed heap.</summary>
    public static unsafe void Data<T>(ref T data)
        where T : unmanaged
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref data));
        }
    }
}
