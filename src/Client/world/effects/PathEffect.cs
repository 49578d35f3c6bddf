using Engine;
using OrvJson;
using OrvTimer;
using Tween;

namespace Client.World;

/// <summary>
/// Flies the effect object to the caster's position over the record's duration, x and z on their own eases (the
/// integer members "x" and "y" of the record's <c>arguments</c> JSON); its binding decides where the flight starts.
/// A duration of 0 or less does not fly and reports its play-complete callback at once.
/// </summary>
public class PathEffect : SimpleEffect
{
    // Generation-checked: the flight's tweens end and go back to the pool before the effect is destroyed, and a bare
    // reference would then kill whatever tween reused the object (another script's move or turn).
    private TweenRef moveX;
    private TweenRef moveZ;
    private readonly IntCallback onPathEnd;

    public PathEffect() => onPathEnd = _ => OnPathEnd();

    public override void StartDuration()
    {
        if (data is not { duration: > 0f })
        {
            ReportPlayComplete(model);
            return;
        }
        if (Tr(caster) is { } to)
        {
            Vector3 goal = to.position;
            moveX = new TweenRef(transform.DOMoveX(goal.x, data.duration).SetEase((Ease)getArg("x")));
            moveZ = new TweenRef(transform.DOMoveZ(goal.z, data.duration).SetEase((Ease)getArg("y")));
        }
        timerIds.Add(TimerMgr.SetCountDown(data.duration, onPathEnd));
    }

    private void OnPathEnd() => Finish(sceneObject);

    /// <summary>The integer member of the record's arguments JSON; 0 and an error line on any failure.</summary>
    public int getArg(string key)
    {
        if (data is null)
            return 0;
        try
        {
            JsonData json = Json.ToObject(data.arguments ?? "") ?? throw new FormatException("the arguments are not JSON: \"" + data.arguments + "\"");
            JsonData member = json.Get(key) ?? throw new KeyNotFoundException("the arguments have no member \"" + key + "\"");
            if (member.Type != "number")
                throw new FormatException("the member \"" + key + "\" of the arguments is not a number");
            return checked((int)member.ToFloat());
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or OverflowException or InvalidOperationException or ArgumentException)
        {
            EngineLog.LogError("PathEffect.getArg: " + e.Message);
            return 0;
        }
    }

    protected override void OnDestroy()
    {
        moveX.Handle?.Kill();
        moveZ.Handle?.Kill();
        moveX = moveZ = default;
        base.OnDestroy();
    }
}
