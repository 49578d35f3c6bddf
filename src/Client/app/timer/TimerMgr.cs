using Client.App;
using Engine;

namespace OrvTimer;

/// <summary>
/// The timer service on its own object "_cytimer": countdowns, deadlines, periodic handlers by ms, s or min, and fixed
/// per-frame handlers within a frame budget. Times are ms of <see cref="ClockUtil.NowMs"/>; all timer kinds share one
/// id counter, so <see cref="Remove"/> serves them all. Set operations create the service on first use.
/// </summary>
public sealed class TimerMgr : Behaviour
{
    public const string ObjectName = "_cytimer";

    private static TimerMgr? s_instance;

    internal TimeScheduler? scheduler;
    internal FixedStepTimerList? fixedList;
    private float frames;
    private double sampleStart;
    private readonly double sampleInterval = 1.0;
    private double lastSample;

    public static TimerMgr? Instance => s_instance;

    /// <summary>Creates the service when it does not exist.</summary>
    public static void Initilize()
    {
        if (s_instance != null)
            return;
        SceneObject obj = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        TimerMgr mgr = obj.GetOrAddComponent<TimerMgr>();
        mgr.scheduler = new TimeScheduler();
        mgr.fixedList = new FixedStepTimerList();
        mgr.frames = 0;
        mgr.sampleStart = Time.realtimeSinceStartupAsDouble;
        DontDestroyOnLoad(obj);
        s_instance = mgr;
    }

    /// <summary>Destroys the service's object and forgets it; a later Set operation creates a new one.</summary>
    public static void Release()
    {
        TimerMgr? mgr = s_instance;
        s_instance = null;
        if (mgr == null)
            return;
        mgr.ClearAll();
        if (IsAlive(mgr))
        {
            // Destruction waits for the end of the frame; hidden now, the object is not found again by a Set in
            // this frame, whose timers would otherwise go down with it.
            mgr.gameObject.SetActive(false);
            Destroy(mgr.gameObject);
        }
    }

    private static TimerMgr Service()
    {
        Initilize();
        return s_instance!;
    }

    public static int SetCountDown(double seconds, IntCallback? end, TimerCallback? tick = null) =>
        end == null ? -1 : Service().scheduler!.SetCountDown(seconds, end, tick);

    public static int SetCountDownbyStep(double seconds, double step, IntCallback? end, TimerCallback? tick = null) =>
        end == null ? -1 : Service().scheduler!.SetCountDownbyStep(seconds, step, end, tick);

    public static int SetDeadLine(double deadline, IntCallback? end, TimerCallback? tick = null) =>
        end == null ? -1 : Service().scheduler!.SetDeadLine(deadline, end, tick);

    public static int SetEverySecond(TimerCallback? callback, int seconds) =>
        callback == null ? -1 : Service().scheduler!.SetEverySecond(callback, seconds);

    public static int SetEveryMinute(TimerCallback? callback, int minutes) =>
        callback == null ? -1 : Service().scheduler!.SetEveryMinute(callback, minutes);

    public static int SetEveryMillSecond(TimerCallback? callback, int milliseconds) =>
        callback == null ? -1 : Service().scheduler!.SetEveryMillSecond(callback, milliseconds);

    public static int SetFixTimer(FixedTimerHandler? handler) => Service().fixedList!.Add(handler);

    /// <summary>Removes the handler's first place in the fixed queue; does not create the service.</summary>
    public static void RemoveFixTimer(FixedTimerHandler? handler) => s_instance?.fixedList?.Remove(handler);

    /// <summary>Removes the timer of any kind with that id; ids of 0 or less and unknown ids are ignored.</summary>
    public static void Remove(int id)
    {
        if (id <= 0 || s_instance == null)
            return;
        s_instance.scheduler?.Remove(id);
        s_instance.fixedList?.Remove(id);
    }

    /// <summary>The clock time now, in ms from 1970-01-01 08:00 (local).</summary>
    public static double GetNowTime() => ClockUtil.NowMs();

    /// <summary>Ms from the clock's epoch to the date-time given.</summary>
    public static double GetTime(DateTime time) => ClockUtil.MsSinceEpoch(time);

    private void Update()
    {
        if (s_instance != this)
            return;
        frames += 1;
        lastSample = Time.realtimeSinceStartupAsDouble;
        if (lastSample - sampleStart > sampleInterval)
        {
            fixedList?.SetFrameRate((float)(frames / (lastSample - sampleStart)));
            frames = 0;
            sampleStart = lastSample;
        }
        fixedList?.Pass(Time.deltaTime);
        scheduler?.Pass();
    }

    private void OnDestroy()
    {
        ClearAll();
        if (s_instance == this)
            s_instance = null;
    }

    private void ClearAll()
    {
        scheduler?.Clear();
        fixedList?.Clear();
        scheduler = null;
        fixedList = null;
    }

    internal static void ResetForTests() => s_instance = null;
}
