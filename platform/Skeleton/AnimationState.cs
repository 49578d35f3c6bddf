using Engine;

namespace Skeleton;

/// <summary>
/// Plays a skeleton's animations on numbered tracks. Each track shows one entry at a time and keeps a queue of
/// entries to follow; a new entry crossfades in over the one it replaces for <see cref="DefaultMix"/> seconds.
/// Higher tracks are applied over lower ones. Time runs at <see cref="TimeScale"/> (0 freezes every track).
/// </summary>
/// <remarks>
/// Events, raised in the order they happen:
/// <list type="bullet">
/// <item><see cref="Start"/>: an entry becomes the one its track shows.</item>
/// <item><see cref="Interrupt"/>: a shown entry is replaced by <see cref="SetAnimation(int, string, bool)"/>.</item>
/// <item><see cref="End"/>: an entry stops being the one its track shows (replaced, followed by the next queued one,
/// or cleared).</item>
/// <item><see cref="Dispose"/>: an entry is done with for good: after its end and its fade-out, or dropped from a
/// queue before it started.</item>
/// <item><see cref="Complete"/>: a shown entry reaches the end of its animation (once per loop when looping).</item>
/// <item><see cref="Event"/>: a shown entry passes a keyed event.</item>
/// </list>
/// Handlers run after the state has changed, so they may set or queue animations themselves; a handler that throws
/// is logged and the others still run.
/// </remarks>
public sealed class AnimationState
{
    /// <summary>The highest track number plus one.</summary>
    public const int MaxTracks = 32;

    /// <summary>Most loops of one entry whose events and completions one update raises; a longer step skips the rest.</summary>
    const int MaxLoopsPerUpdate = 64;

    enum Kind { Start, Interrupt, End, Dispose, Complete, Event }

    sealed class Track
    {
        public TrackEntry? Current;
        public readonly List<TrackEntry> Queue = [];
    }

    readonly Track?[] _tracks = new Track?[MaxTracks];
    readonly List<(Kind Kind, TrackEntry Entry, SkeletonEvent? Event)> _pending = [];
    bool _draining;

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        DefaultMix = data.DefaultMix;
    }

    public SkeletonData Data { get; }

    /// <summary>The speed of every track: 1 is normal, 0 freezes.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of the crossfade given to new entries (from the skeleton data at first).</summary>
    public float DefaultMix { get; set; }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Interrupt;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Dispose;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>The entry a track shows now, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track is >= 0 and < MaxTracks ? _tracks[track]?.Current : null;

    /// <summary>The entries waiting on a track, in order.</summary>
    public IReadOnlyList<TrackEntry> GetQueue(int track) => track is >= 0 and < MaxTracks && _tracks[track] is { } t ? t.Queue.ToArray() : [];

    /// <summary>
    /// Shows the named animation on the track at once, dropping the track's queue; the entry shown before is
    /// interrupted and fades out under the new one. A missing animation or a track out of range gives null and a
    /// logged error, and changes nothing.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        Track? t = TrackAt(track);
        SkeletonClip? clip = Find(name);
        if (t == null || clip == null)
            return null;
        foreach (var queued in t.Queue)
            Raise(Kind.Dispose, queued);
        t.Queue.Clear();
        TrackEntry? old = t.Current;
        var entry = new TrackEntry(track, clip, loop, 0f, old == null ? 0f : DefaultMix);
        if (old != null)
        {
            Raise(Kind.Interrupt, old);
            Raise(Kind.End, old);
        }
        Replace(t, old, entry, 0f);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named animation on the track: it follows the last entry queued (or shown) <paramref name="delay"/>
    /// seconds after that entry's first play-through ends, fading in over it. On an empty track it starts after
    /// <paramref name="delay"/> seconds. A missing animation or a track out of range gives null and a logged error.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        Track? t = TrackAt(track);
        SkeletonClip? clip = Find(name);
        if (t == null || clip == null)
            return null;
        if (!float.IsFinite(delay))
            delay = 0f;
        bool first = t.Current == null && t.Queue.Count == 0;
        var entry = new TrackEntry(track, clip, loop, delay, first ? 0f : DefaultMix) { DelayLeft = delay };
        if (first && delay <= 0f)
            Replace(t, null, entry, 0f);
        else
            t.Queue.Add(entry);
        Drain();
        return entry;
    }

    /// <summary>Ends what a track shows and drops its queue.</summary>
    public void ClearTrack(int track)
    {
        if (track is < 0 or >= MaxTracks || _tracks[track] is not { } t)
            return;
        foreach (var queued in t.Queue)
            Raise(Kind.Dispose, queued);
        t.Queue.Clear();
        if (t.Current is { } current)
        {
            Raise(Kind.End, current);
            if (current.MixingFrom is { } from)
                Raise(Kind.Dispose, from);
            current.MixingFrom = null;
            Raise(Kind.Dispose, current);
            t.Current = null;
        }
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < MaxTracks; i++)
            ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds times the time scale, raising what happens on the way.</summary>
    public void Update(float delta)
    {
        float scaled = float.IsFinite(delta) && delta > 0f ? delta * Math.Max(0f, TimeScale) : 0f;
        foreach (var t in _tracks)
        {
            if (t == null)
                continue;
            if (t.Current == null)
            {
                if (t.Queue.Count == 0)
                    continue;
                TrackEntry head = t.Queue[0];
                head.DelayLeft -= scaled;
                if (head.DelayLeft > 0f)
                    continue;
                t.Queue.RemoveAt(0);
                Replace(t, null, head, -head.DelayLeft);
            }
            else
            {
                TrackEntry current = t.Current;
                float step = scaled * Math.Max(0f, current.TimeScale);
                Advance(current, step);
                if (current.MixingFrom is { } from)
                {
                    from.TrackTime += scaled * Math.Max(0f, from.TimeScale);
                    current.MixTime += step;
                    if (current.MixTime >= current.MixDuration)
                    {
                        current.MixingFrom = null;
                        Raise(Kind.Dispose, from);
                    }
                }
            }
            // Queued entries take over once the entry before them has played its first pass plus their delay.
            while (t.Current is { } shown && t.Queue.Count > 0)
            {
                TrackEntry next = t.Queue[0];
                float at = shown.Animation.Duration + next.Delay;
                if (shown.TrackTime < at)
                    break;
                t.Queue.RemoveAt(0);
                Raise(Kind.End, shown);
                Replace(t, shown, next, Math.Max(0f, shown.TrackTime - Math.Max(0f, at)));
            }
        }
        Drain();
    }

    /// <summary>
    /// Poses the skeleton as the tracks show it now, lowest track first, each entry blended over the one it fades
    /// out. The pose should start from the setup pose (<see cref="SkeletonPose.SetToSetupPose"/>).
    /// </summary>
    public void Apply(SkeletonPose pose)
    {
        foreach (var t in _tracks)
        {
            if (t?.Current is not { } current)
                continue;
            float alpha = 1f;
            if (current.MixingFrom is { } from)
            {
                from.Animation.Apply(pose, from.AnimationTime, 1f);
                alpha = current.MixDuration > 0f ? Math.Clamp(current.MixTime / current.MixDuration, 0f, 1f) : 1f;
            }
            current.Animation.Apply(pose, current.AnimationTime, alpha);
        }
    }

    /// <summary>Shows <paramref name="entry"/> in place of <paramref name="old"/> (which has been told it ends) and plays <paramref name="elapsed"/> seconds of it.</summary>
    void Replace(Track t, TrackEntry? old, TrackEntry entry, float elapsed)
    {
        if (old != null)
        {
            if (old.MixingFrom is { } older)
            {
                old.MixingFrom = null;
                Raise(Kind.Dispose, older);
            }
            if (entry.MixDuration > 0f)
                entry.MixingFrom = old;
            else
                Raise(Kind.Dispose, old);
        }
        else
        {
            entry.MixDuration = 0f;
        }
        t.Current = entry;
        Raise(Kind.Start, entry);
        Advance(entry, elapsed);
    }

    /// <summary>Moves an entry's time on, raising the keyed events and completions it passes.</summary>
    void Advance(TrackEntry entry, float step)
    {
        float last = entry.TrackTime, now = last + step;
        bool first = !entry.Advanced;
        entry.Advanced = true;
        entry.TrackTime = now;
        if (!first && step <= 0f)
            return;
        float duration = entry.Animation.Duration;
        SkeletonEvent[] events = entry.Animation.EventArray;
        if (duration <= 0f)
        {
            if (first)
            {
                foreach (var e in events)
                    Raise(Kind.Event, entry, e);
            }
            if (first || entry.Loop)
                Raise(Kind.Complete, entry);
            return;
        }
        if (!entry.Loop)
        {
            if (last >= duration)
                return;
            foreach (var e in events)
            {
                if ((e.Time > last || (first && e.Time == last)) && e.Time <= now)
                    Raise(Kind.Event, entry, e);
            }
            if (now >= duration)
                Raise(Kind.Complete, entry);
            return;
        }
        long firstLoop = (long)MathF.Floor(last / duration), lastLoop = (long)MathF.Floor(now / duration);
        firstLoop = Math.Max(firstLoop, lastLoop - MaxLoopsPerUpdate);
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            foreach (var e in events)
            {
                float at = k * duration + e.Time;
                if ((at > last || (first && at == last)) && at <= now)
                    Raise(Kind.Event, entry, e);
            }
            float end = (k + 1) * duration;
            if (end > last && end <= now)
                Raise(Kind.Complete, entry);
        }
    }

    Track? TrackAt(int track)
    {
        if (track is < 0 or >= MaxTracks)
        {
            EngineLog.LogError($"AnimationState: track {track} is out of range 0..{MaxTracks - 1}");
            return null;
        }
        return _tracks[track] ??= new Track();
    }

    SkeletonClip? Find(string name)
    {
        SkeletonClip? clip = Data.FindAnimation(name);
        if (clip == null)
            EngineLog.LogError($"AnimationState: the skeleton {Data.Name} has no animation \"{name}\"");
        return clip;
    }

    void Raise(Kind kind, TrackEntry entry, SkeletonEvent? e = null)
    {
        if (kind == Kind.Dispose)
        {
            if (entry.Disposed)
                return;
            entry.Disposed = true;
        }
        _pending.Add((kind, entry, e));
    }

    /// <summary>Runs the handlers of what has happened, including what they cause themselves.</summary>
    void Drain()
    {
        if (_draining)
            return;
        _draining = true;
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var (kind, entry, e) = _pending[i];
                try
                {
                    switch (kind)
                    {
                        case Kind.Start: Start?.Invoke(entry); break;
                        case Kind.Interrupt: Interrupt?.Invoke(entry); break;
                        case Kind.End: End?.Invoke(entry); break;
                        case Kind.Dispose: Dispose?.Invoke(entry); break;
                        case Kind.Complete: Complete?.Invoke(entry); break;
                        case Kind.Event: Event?.Invoke(entry, e!); break;
                    }
                }
                catch (Exception ex)
                {
                    EngineLog.LogException(ex);
                }
            }
        }
        finally
        {
            _pending.Clear();
            _draining = false;
        }
    }
}
