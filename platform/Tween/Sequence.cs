/*
 * Plays nested tweens and callbacks along one inner timeline. The building methods place entries
 * by start time, growing the inherited duration, and take effect only until the sequence starts.
 * Evaluate then turns a loop index and position into an inner time, and Move carries children and
 * callbacks from the last inner time to the new one. That last time is kept between calls in
 * passIndex and passInner, so a rewind or a reset has to clear both.
 */
namespace Tween;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween: nested tweens start and stop with it.
/// </summary>
public sealed class Sequence : TweenHandle
{
    /// <summary>
    /// Sorted by sequenceStart, equal starts in the order added. Move stops at the first child that
    /// starts too late, so this order must hold.
    /// </summary>
    private readonly List<TweenHandle> children = new();
    private readonly List<TimedCallback> callbacks = new();
    /// <summary>
    /// Start given to the last appended or inserted tween, without that tween's own delay. Join
    /// reads it but leaves it alone, so several joins in a row share one start.
    /// </summary>
    private float lastInsertStart;
    /// <summary>
    /// Loop cycle the children stand in, or -1 before the first Evaluate and after a rewind.
    /// </summary>
    private int passIndex = -1;
    private float passInner;
    /// <summary>
    /// Set when a pass begins at time 0 and cleared by the next Move, so that entries placed
    /// exactly at 0 still run.
    /// </summary>
    private bool passStart;

    internal Sequence()
    {
    }

    /// <summary>The number of nested tweens.</summary>
    public int ChildCount => children.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(TweenHandle tween)
    {
        // Read before Nest, which moves duration. With duration 2, a single-loop 3-second tween
        // delayed by 0.5 starts at 2.5 and ends at 5.5, while lastInsertStart becomes 2.
        float at = duration;
        if (Nest(tween, at))
        {
            lastInsertStart = at;
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the last appended or inserted one.</summary>
    public Sequence Join(TweenHandle tween)
    {
        Nest(tween, lastInsertStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, TweenHandle tween)
    {
        float at = Math.Max(0f, atPosition);
        if (Nest(tween, at))
        {
            lastInsertStart = at;
        }

        return this;
    }

    /// <summary>Adds a pause of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (CanEdit() && interval > 0f)
        {
            duration += interval;
        }

        return this;
    }

    /// <summary>Adds a pause of <paramref name="interval"/> seconds at the start, moving everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanEdit() || interval <= 0f)
        {
            return this;
        }

        // Shifting all entries by the same amount keeps both lists sorted.
        foreach (TweenHandle child in children)
        {
            child.sequenceStart += interval;
        }

        for (int i = 0; i < callbacks.Count; i++)
        {
            TimedCallback c = callbacks[i];
            callbacks[i] = new TimedCallback(c.Position + interval, c.Callback);
        }

        duration += interval;
        lastInsertStart += interval;
        return this;
    }

    /// <summary>Adds a callback at the end (it runs once the tweens before it have finished).</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback that runs when the sequence reaches <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit())
        {
            return this;
        }

        float at = Math.Max(0f, atPosition);
        int index = callbacks.Count;
        // The strict comparison keeps callbacks at equal positions in the order added: inserting
        // at 2 into positions 1, 2, 3 gives index 2.
        while (index > 0 && callbacks[index - 1].Position > at)
        {
            index--;
        }

        callbacks.Insert(index, new TimedCallback(at, callback));
        // Growing the duration keeps a late callback within reach of the playhead.
        if (at > duration)
        {
            duration = at;
        }

        return this;
    }

    /// <summary>
    /// A dead sequence refuses edits silently; a started one also reports an error.
    /// </summary>
    private bool CanEdit()
    {
        if (!isActive)
        {
            return false;
        }

        if (isStarted)
        {
            Tweens.Report(new InvalidOperationException("A sequence cannot be changed once it has started"));
            return false;
        }

        return true;
    }

    /// <summary>
    /// A refused tween is left untouched, and the false result makes Append and Insert keep
    /// lastInsertStart.
    /// </summary>
    private bool Nest(TweenHandle tween, float at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit())
        {
            return false;
        }

        string? refusal = null;
        if (!tween.isActive)
        {
            refusal = "it is no longer alive";
        }
        else if (tween.parent is not null)
        {
            refusal = "it is already in a sequence";
        }
        else if (tween.isStarted || tween.elapsed > 0d)
        {
            refusal = "it has already started";
        }
        else if (ReferenceEquals(tween, this) || IsAncestor(tween))
        {
            refusal = "a sequence cannot contain itself";
        }

        if (refusal is not null)
        {
            Tweens.Report(new InvalidOperationException("A tween cannot join a sequence: " + refusal));
            return false;
        }

        // Reported but not refused: the tween still joins, with the flag cleared.
        if (tween.isSpeedBased)
        {
            Tweens.Report(new InvalidOperationException("A speed-based tween cannot join a sequence; it runs by duration"));
            tween.isSpeedBased = false;
        }

        // Has to be settled before FullDuration is read below, because the sequence's own duration
        // grows from it.
        if (tween.loops < 0)
        {
            tween.loops = 1;
        }

        tween.parent = this;
        // The delay becomes part of the start and is then zeroed, so it is not waited for twice.
        tween.sequenceStart = at + tween.delay;
        tween.delay = 0f;
        tween.delayElapsed = 0f;
        tween.isPlaying = true;
        Tweens.NestedTweenAdded();

        int index = children.Count;
        while (index > 0 && children[index - 1].sequenceStart > tween.sequenceStart)
        {
            index--;
        }

        children.Insert(index, tween);
        float end = tween.sequenceStart + (float)tween.FullDuration;
        if (end > duration)
        {
            duration = end;
        }

        return true;
    }

    /// <summary>
    /// Climbs the parent links. A candidate with a parent of its own was refused earlier, so a
    /// match here is the outermost sequence.
    /// </summary>
    private bool IsAncestor(TweenHandle candidate)
    {
        for (Sequence? s = parent; s is not null; s = s.parent)
        {
            if (ReferenceEquals(s, candidate))
            {
                return true;
            }
        }

        return false;
    }

    internal override bool Startup() => true;

    internal override void Evaluate(int loopIndex, float pos, double previousElapsed, bool fireCallbacks)
    {
        // The first run, or a jump back to an earlier cycle, begins at cycle 0 and replays
        // forward. Going from cycle 3 to 1 rewinds the children, plays cycle 0 to its end, then
        // enters cycle 1.
        if (passIndex < 0 || loopIndex < passIndex)
        {
            if (passIndex >= 0)
            {
                ShowStart();
            }

            passIndex = 0;
            passInner = 0f;
            passStart = true;
        }

        // Checks isActive each time round because a callback run by Move may kill the sequence.
        while (passIndex < loopIndex && isActive)
        {
            Move(passInner, PassEnd(passIndex), fireCallbacks);
            int gap = loopIndex - passIndex;
            // From cycle 0 to 6 the gap is 6: yoyo jumps by 4, other types by 5. Both land short
            // of the target, so the last cycle before it is still played; callbacks in skipped
            // cycles do not run.
            if (gap > 2)
            {
                // Whole cycles in between show nothing new; skip them, keeping the direction of yoyo cycles.
                passIndex += loopType == LoopType.Yoyo ? ((gap - 1) / 2) * 2 : gap - 1;
            }
            else
            {
                passIndex++;
            }

            if (loopType == LoopType.Yoyo)
            {
                // The next yoyo cycle starts at the turning point, and with passStart false the
                // callbacks there are not run a second time.
                passInner = PassStart(passIndex);
                passStart = false;
            }
            else
            {
                ResetChildren();
                passInner = 0f;
                passStart = true;
            }
        }

        if (!isActive)
        {
            return;
        }

        float inner = InnerTime(loopIndex, pos);
        Move(passInner, inner, fireCallbacks);
        passInner = inner;
    }

    /// <summary>
    /// Odd yoyo cycles run backwards, from duration to 0.
    /// </summary>
    private float PassStart(int index) => loopType == LoopType.Yoyo && (index & 1) == 1 ? duration : 0f;

    private float PassEnd(int index) => loopType == LoopType.Yoyo && (index & 1) == 1 ? 0f : duration;

    /// <summary>
    /// Mirrors the fraction, then eases it. With duration 4, position 1 in an odd yoyo cycle gives
    /// 0.25, then 0.75, which a linear ease puts at 3.
    /// </summary>
    private float InnerTime(int loopIndex, float pos)
    {
        if (duration <= 0f)
        {
            return 0f;
        }

        float fraction = pos / duration;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            fraction = 1f - fraction;
        }

        return duration * EaseAt(fraction, Ease.Linear);
    }

    /// <summary>Moves the nested tweens and callbacks from inner time <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void Move(float from, float to, bool fire)
    {
        bool atStart = passStart;
        passStart = false;
        // Equal times do nothing, except at the start of a pass, where entries at that very time
        // are still due.
        if (to > from || (to == from && atStart))
        {
            for (int i = 0; i < children.Count && isActive; i++)
            {
                TweenHandle c = children[i];
                float s = c.sequenceStart;
                if (s > to)
                {
                    break;
                }

                double end = s + c.FullDuration;
                // A child ending exactly at from is skipped only once it is complete; otherwise it
                // still needs its final step.
                if (end < from || (end == from && c.isComplete && !atStart))
                {
                    continue;
                }

                c.GotoTotal(to - s, fire, false);
            }

            // Callbacks follow the children, so one placed at a tween's end finds that tween
            // already moved there.
            if (fire)
            {
                for (int i = 0; i < callbacks.Count && isActive; i++)
                {
                    TimedCallback cb = callbacks[i];
                    if (cb.Position > to)
                    {
                        break;
                    }

                    // Covers times after from up to and including to: a step from 1 to 2 runs a
                    // callback at 2, while one at 1 belonged to the step before.
                    if (cb.Position > from || (atStart && cb.Position == from))
                    {
                        Tweens.Invoke(cb.Callback);
                    }
                }
            }
        }
        else if (to < from)
        {
            // Backwards, later children go first, so where two write the same property the earlier
            // one has the last word.
            for (int i = children.Count - 1; i >= 0 && isActive; i--)
            {
                TweenHandle c = children[i];
                float s = c.sequenceStart;
                // Not yet begun, so there is nothing to undo.
                if (s >= from && c.elapsed <= 0d)
                {
                    continue;
                }

                double end = s + c.FullDuration;
                if (end < to)
                {
                    continue;
                }

                // A child starting after the new time goes back to its own zero: to 1 with start 2
                // gives -1, clamped to 0.
                c.GotoTotal(Math.Max(0f, to - s), fire, false);
            }

            if (fire)
            {
                for (int i = callbacks.Count - 1; i >= 0 && isActive; i--)
                {
                    TimedCallback cb = callbacks[i];
                    // The mirrored range: moving from 3 to 1 runs callbacks at 2 and 1, but not at
                    // 3.
                    if (cb.Position < from && cb.Position >= to)
                    {
                        Tweens.Invoke(cb.Callback);
                    }
                }
            }
        }
    }

    private void ResetChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].ResetToStart();
        }
    }

    internal override void ShowStart()
    {
        ResetChildren();
        // Makes the next Evaluate open a fresh pass at cycle 0.
        passIndex = -1;
        passInner = 0f;
    }

    internal override void ResetStartFlags()
    {
        base.ResetStartFlags();
        foreach (TweenHandle c in children)
        {
            c.ResetStartFlags();
        }
    }

    /// <summary>Marks every nested tween killed, with its kill callback.</summary>
    internal void KillChildren()
    {
        foreach (TweenHandle c in children)
        {
            // Keeps onKill from running again for a child that is already dead.
            if (!c.isActive)
            {
                continue;
            }

            // Cleared before the callback, so onKill code already sees the child as dead.
            c.isActive = false;
            c.isPlaying = false;
            Tweens.Invoke(c.onKill);
            if (c is Sequence s)
            {
                s.KillChildren();
            }
        }
    }

    internal override void Reset()
    {
        base.Reset();
        foreach (TweenHandle c in children)
        {
            // The link is cut before the child is handed to Tweens.Recycle, so it does not keep
            // pointing at this sequence.
            c.parent = null;
            c.isActive = false;
            Tweens.Recycle(c);
        }

        children.Clear();
        callbacks.Clear();
        lastInsertStart = 0f;
        passIndex = -1;
        passInner = 0f;
        passStart = false;
    }

    private readonly record struct TimedCallback(float Position, Action Callback);
}
