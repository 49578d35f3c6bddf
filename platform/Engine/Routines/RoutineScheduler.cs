/*
 * Drives routines by advancing each one's innermost iterator to its next yield, then recording on
 * the routine what it waits for and which of two queues holds it. A new routine runs at once up to
 * its first yield; after that the frame stage or the end-of-frame stage resumes it. Stages only
 * append to the queues while iterating, and stale entries are dropped when a stage ends.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes the routines of every behaviour: after Update each frame, and after rendering for end-of-frame waits.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> s_frame = [];
    private static readonly List<Routine> s_endOfFrame = [];
    private static bool s_inEndOfFrame;

    /// <summary>
    /// Ended routines still count here until the stage that holds them compacts its list.
    /// </summary>
    public static int Count => s_frame.Count + s_endOfFrame.Count;

    /// <summary>Runs a new routine up to its first yield.</summary>
    public static void Start(Routine routine) => Advance(routine);

    /// <summary>The routine stage: resumes the routines whose wait is over (those queued before the stage began).</summary>
    public static void RunFrameStage()
    {
        // Advancing a routine can append to this list, so the count taken here keeps newcomers out
        // of this pass.
        int count = s_frame.Count;
        if (count == 0)
            return;
        int frame = Time.frameCount;
        for (int i = 0; i < count; i++)
        {
            Routine r = s_frame[i];
            if (r._done || r._place != Routine.Place.Frame || frame < r._readyFrame)
                continue;
            if (IsReady(r))
                Advance(r);
        }
        Compact(s_frame, Routine.Place.Frame);
    }

    /// <summary>The end-of-frame stage, after rendering.</summary>
    public static void RunEndOfFrameStage()
    {
        int count = s_endOfFrame.Count;
        if (count == 0)
            return;
        int frame = Time.frameCount;
        s_inEndOfFrame = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Routine r = s_endOfFrame[i];
                if (r._done || r._place != Routine.Place.EndOfFrame || frame < r._readyFrame)
                    continue;
                Advance(r);
            }
        }
        finally
        {
            // Left set after an exception, the flag would push later end-of-frame waits back by a
            // frame.
            s_inEndOfFrame = false;
        }
        Compact(s_endOfFrame, Routine.Place.EndOfFrame);
    }

    private static bool IsReady(Routine r) => r._wait switch
    {
        Routine.WaitKind.ScaledTime => Time.timeAsDouble >= r._until,
        Routine.WaitKind.RealTime => Time.realtimeSinceStartupAsDouble >= r._until,
        Routine.WaitKind.Operation => ((AsyncOperation)r._waitFor!).isDone,
        Routine.WaitKind.OtherRoutine => ((Routine)r._waitFor!).isDone,
        _ => true,
    };

    private static void Advance(Routine r)
    {
        while (true)
        {
            Behaviour owner = r.owner;
            // Checked before every step, nested ones included: an inactive owner ends the routine
            // rather than pausing it.
            if (owner._destroyed || !owner.sceneObject._activeInHierarchy)
            {
                r.Stop();
                return;
            }
            IEnumerator top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not get to catch it.
                EngineLog.LogException(e);
                r.Stop();
                return;
            }
            // The iterator may have stopped its own routine, which empties the stack, so Pop or
            // Top would fail past this point.
            if (r._done)
                return;
            if (!moved)
            {
                if (r.Pop())
                    continue;
                r.Stop();
                return;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            Wait(r, yielded);
            return;
        }
    }

    private static void Wait(Routine r, object? yielded)
    {
        int next = Time.frameCount + 1;
        r._waitFor = null;
        switch (yielded)
        {
            case WaitForEndOfFrame:
                r._wait = Routine.WaitKind.EndOfFrame;
                // Yielded during Update of frame 10, this is ready in frame 10; yielded inside the
                // end-of-frame stage, it is ready in frame 11.
                r._readyFrame = s_inEndOfFrame ? next : Time.frameCount;
                Place(r, Routine.Place.EndOfFrame);
                return;
            case WaitForSeconds seconds:
                r._wait = Routine.WaitKind.ScaledTime;
                r._until = Time.timeAsDouble + seconds.seconds;
                break;
            case WaitForSecondsRealtime real:
                r._wait = Routine.WaitKind.RealTime;
                r._until = Time.realtimeSinceStartupAsDouble + real.waitTime;
                break;
            case AsyncOperation operation:
                r._wait = Routine.WaitKind.Operation;
                r._waitFor = operation;
                break;
            // A routine that yields itself could never see itself done, so it falls through to a
            // one-frame wait.
            case Routine other when !ReferenceEquals(other, r):
                r._wait = Routine.WaitKind.OtherRoutine;
                r._waitFor = other;
                break;
            default:
                r._wait = Routine.WaitKind.Frame;
                break;
        }
        // Even a zero-second wait or a finished operation resumes no earlier than the next frame.
        r._readyFrame = next;
        Place(r, Routine.Place.Frame);
    }

    private static void Place(Routine r, Routine.Place place)
    {
        // A routine that stays in the same queue still has its entry there; adding another would
        // resume it twice.
        if (r._place == place)
            return;
        r._place = place;
        (place == Routine.Place.Frame ? s_frame : s_endOfFrame).Add(r);
    }

    /// <summary>
    /// Keeps the order while shifting live entries down: A, ended B, C becomes A, C.
    /// </summary>
    private static void Compact(List<Routine> list, Routine.Place place)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            Routine r = list[read];
            if (r._done || r._place != place)
                continue;
            list[write++] = r;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>
    /// Empties the queues without stopping the routines, so their handles do not become done.
    /// </summary>
    public static void ResetForTests()
    {
        s_frame.Clear();
        s_endOfFrame.Clear();
        s_inEndOfFrame = false;
    }
}
