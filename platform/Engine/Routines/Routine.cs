using System.Collections;

namespace Engine;

/// <summary>
/// The handle of a routine running on a behaviour: an iterator the frame loop resumes when its wait is over.
/// </summary>
/// <remarks>
/// What the iterator yields decides when it resumes: <c>null</c> (or any other value) the next frame, in the routine
/// stage after Update; <see cref="WaitForSeconds"/> once that much scaled time has passed;
/// <see cref="WaitForSecondsRealtime"/> likewise in real time; <see cref="WaitForEndOfFrame"/> after rendering in the
/// same frame; an <see cref="AsyncOperation"/> once it is done; another <see cref="Routine"/> once it has ended; and a
/// nested <see cref="IEnumerator"/> runs at once, inside this routine, which goes on when the nested one ends.
/// A handle can also be yielded by another routine to wait for this one.
/// </remarks>
public sealed class Routine : YieldInstruction
{
    internal enum WaitKind
    {
        Frame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Operation,
        OtherRoutine,
    }

    internal enum Place
    {
        None,
        Frame,
        EndOfFrame,
    }

    private readonly List<IEnumerator> _stack = new(1);
    internal bool _done;
    internal WaitKind _wait;
    internal int _readyFrame;
    internal double _until;
    internal object? _waitFor;
    internal Place _place;

    internal Routine(Behaviour owner, IEnumerator iterator, string? name)
    {
        this.owner = owner;
        this.name = name;
        _stack.Add(iterator);
    }

    private Routine(Behaviour owner, string? name)
    {
        this.owner = owner;
        this.name = name;
        _done = true;
    }

    internal static Routine Finished(Behaviour owner, string? name) => new(owner, name);

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour owner { get; }

    /// <summary>The method name the routine was started by, or null when it was started from an iterator.</summary>
    public string? name { get; }

    /// <summary>True once the routine has ended, was stopped or died with its behaviour.</summary>
    public bool isDone => _done;

    internal IEnumerator Top => _stack[^1];

    internal void Push(IEnumerator nested) => _stack.Add(nested);

    /// <summary>Drops the innermost iterator; false when it was the routine's own, so the routine is over.</summary>
    internal bool Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        return _stack.Count > 0;
    }

    /// <summary>Ends the routine; it is not resumed again.</summary>
    internal void Stop()
    {
        if (_done)
            return;
        _done = true;
        _stack.Clear();
        _waitFor = null;
        owner.ForgetRoutine(this);
    }
}
