using Engine;
using Engine.UI;
using Skeleton;

namespace OrvUI;

/// <summary>
/// Sits beside a skeleton graphic: plays and queues its animations by name, pauses and resumes it, and turns the
/// animation state's start, interrupt, end, dispose and complete events into callbacks given the animation's name.
/// </summary>
/// <remarks>
/// The component subscribes to one animation state at a time, once, however often it is bound; <see cref="Dispose"/>
/// and destruction take all five subscriptions off, so a closed screen's callbacks stop.
/// </remarks>
public class MYSpineScript : UIBehaviour
{
    private SkeletonGraphic? _skeleton;
    private bool _bound;
    private Action<string>? _onStart;
    private Action<string>? _onInterrupt;
    private Action<string>? _onEnd;
    private Action<string>? _onDispose;
    private Action<string>? _onComplete;

    private AnimationState? _subscribed;
    private readonly Action<TrackEntry> _startHandler;
    private readonly Action<TrackEntry> _interruptHandler;
    private readonly Action<TrackEntry> _endHandler;
    private readonly Action<TrackEntry> _disposeHandler;
    private readonly Action<TrackEntry> _completeHandler;

    public MYSpineScript()
    {
        _startHandler = e => Call(_onStart, e);
        _interruptHandler = e => Call(_onInterrupt, e);
        _endHandler = e => Call(_onEnd, e);
        _disposeHandler = e => Call(_onDispose, e);
        _completeHandler = e => Call(_onComplete, e);
    }

    /// <summary>Gets or adds the component on the object, binds it (every time) and returns it.</summary>
    public static MYSpineScript Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var script = go.GetComponent<MYSpineScript>() ?? go.AddComponent<MYSpineScript>();
        script.Bind();
        return script;
    }

    /// <summary>The skeleton graphic driven, or null.</summary>
    public SkeletonGraphic? Skeleton => _skeleton;

    /// <summary>Whether the component has been bound.</summary>
    public bool IsBound => _bound;

    /// <summary>Finds the skeleton graphic on the object and subscribes to its animation state's events.</summary>
    internal void Bind()
    {
        _skeleton = GetComponent<SkeletonGraphic>();
        Subscribe();
        _bound = true;
    }

    /// <summary>The skeleton's animation state, subscribed to; a graphic set up again since gets the subscriptions moved to its new state.</summary>
    private AnimationState? State()
    {
        if (_skeleton == null || _skeleton.IsDestroyed)
            return null;
        Subscribe();
        return _subscribed;
    }

    private void Subscribe()
    {
        AnimationState? state = _skeleton == null || _skeleton.IsDestroyed ? null : _skeleton.AnimationState;
        if (ReferenceEquals(state, _subscribed))
            return;
        Unsubscribe();
        if (state == null)
            return;
        state.Start += _startHandler;
        state.Interrupt += _interruptHandler;
        state.End += _endHandler;
        state.Dispose += _disposeHandler;
        state.Complete += _completeHandler;
        _subscribed = state;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null)
            return;
        _subscribed.Start -= _startHandler;
        _subscribed.Interrupt -= _interruptHandler;
        _subscribed.End -= _endHandler;
        _subscribed.Dispose -= _disposeHandler;
        _subscribed.Complete -= _completeHandler;
        _subscribed = null;
    }

    private static void Call(Action<string>? callback, TrackEntry entry)
    {
        if (callback == null || callback.Target is EngineObject { IsDestroyed: true })
            return;
        try
        {
            callback(entry.Animation.Name);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    public void SetAnimation(int track, string name, bool loop) => State()?.SetAnimation(track, name, loop);

    public void AddAnimation(int track, string name, bool loop, float delay) => State()?.AddAnimation(track, name, loop, delay);

    public void pause()
    {
        if (State() is { } state)
            state.TimeScale = 0f;
    }

    public void proceed()
    {
        if (State() is { } state)
            state.TimeScale = 1f;
    }

    public void AddStartHand(Action<string>? callback) => _onStart = callback;

    public void AddInterruptHand(Action<string>? callback) => _onInterrupt = callback;

    public void AddEndHand(Action<string>? callback) => _onEnd = callback;

    public void AddDisposeHand(Action<string>? callback) => _onDispose = callback;

    public void AddCompleteHand(Action<string>? callback) => _onComplete = callback;

    /// <summary>Whether the skeleton graphic is enabled; needs a skeleton.</summary>
    public new bool enabled
    {
        get => Graphic().enabled;
        set => Graphic().enabled = value;
    }

    /// <summary>Takes the event subscriptions off and forgets the skeleton; needs a skeleton.</summary>
    public void Dispose()
    {
        Graphic();
        Unsubscribe();
        _skeleton = null;
    }

    private SkeletonGraphic Graphic() =>
        _skeleton ?? throw new InvalidOperationException("MYSpineScript on " + gameObject.name + " has no skeleton");

    private void OnDestroy() => Unsubscribe();
}
