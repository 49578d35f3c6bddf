namespace Tween;

/// <summary>
/// The free tween objects of one kind, and the count of those ever made. When the pool runs dry it makes objects a
/// block at a time, so that tweens made one after another lie together in memory and the frame pass over the running
/// list reads memory in order instead of jumping between the scene objects made in between. The objects of a block
/// not yet handed out wait in a reserve that counts neither as made nor as pooled: <see cref="Created"/> and
/// <see cref="Count"/> are the same as if each object had been made when first needed.
/// </summary>
internal sealed class HandlePool<T>
    where T : TweenHandle
{
    private readonly Stack<T> free = new();
    private readonly Func<T> make;
    private readonly T?[] reserve;

    // reserve[reserveNext..reserveEnd) are made and not yet handed out.
    private int reserveNext;
    private int reserveEnd;

    /// <summary>A pool that makes its objects with <paramref name="make"/>, <paramref name="block"/> at a time when it grows.</summary>
    internal HandlePool(Func<T> make, int block)
    {
        this.make = make;
        reserve = new T?[Math.Max(1, block)];
    }

    /// <summary>Objects waiting in the pool.</summary>
    internal int Count => free.Count;

    /// <summary>Objects ever handed out or pooled (the reserve not counted) since the last <see cref="ResetCount"/>.</summary>
    internal int Created { get; private set; }

    /// <summary>A free object, or a new one when none is free.</summary>
    internal T Take() => free.Count > 0 ? free.Pop() : New();

    /// <summary>Puts a reset object back.</summary>
    internal void Return(T item) => free.Push(item);

    /// <summary>Makes objects until <paramref name="count"/> are free (the reserve is used first).</summary>
    internal void FillTo(int count)
    {
        while (free.Count < count && reserveNext < reserveEnd)
        {
            free.Push(New());
        }

        // Filling up to a capacity makes exactly what is asked, in one run of allocations.
        int missing = count - free.Count;
        if (missing > 0)
        {
            var made = new T?[missing];
            Make(made);
            foreach (T? item in made)
            {
                free.Push(item!);
            }

            Created += missing;
        }
    }

    /// <summary>Drops the free objects and the reserve.</summary>
    internal void Clear()
    {
        free.Clear();
        Array.Clear(reserve);
        reserveNext = 0;
        reserveEnd = 0;
    }

    /// <summary>Starts the count of made objects again (for tests).</summary>
    internal void ResetCount() => Created = 0;

    /// <summary>
    /// Fills <paramref name="items"/> with new objects, then makes their seldom-read parts: the objects that the frame
    /// pass reads lie side by side, their seldom-read parts after them.
    /// </summary>
    private void Make(T?[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = make();
        }

        foreach (T? item in items)
        {
            item!.MakeRare();
        }
    }

    private T New()
    {
        if (reserveNext == reserveEnd)
        {
            Make(reserve);

            reserveNext = 0;
            reserveEnd = reserve.Length;
        }

        T item = reserve[reserveNext]!;
        reserve[reserveNext++] = null;
        Created++;
        return item;
    }
}
