using Client.Script;
using Engine;
using Engine.Rendering;
using OrvTimer;
using OrvUI;
using Tween;

namespace Client.World;

/// <summary>
/// The mahjong table (record type 1): a two-digit turn countdown on "container/cutDownText", four seat indicators
/// "direction/dir0" to "dir3", a play-detail image on "container/playDetail", a colour for its wall and strip, and
/// the raising of the tile strip. Event 929 tells the scripts that a countdown ended.
/// </summary>
public sealed class MahDesk : ChessEntity
{
    /// <summary>The host event of an ended countdown.</summary>
    public const int CountdownEndedEvent = 929;

    private TextMesh? countdownText;
    private SpriteRenderer? playDetailImage;
    private int countdownTimerId;
    private readonly Transform?[] directionIndicators = new Transform?[4];
    private Transform? strip;
    private Vector3 stripRest;
    // Generation-checked: the strip's tween ends and its object is reused by other tweens long before the desk goes.
    private TweenRef stripTween;
    private string playDetailName = "";
    private readonly SpriteCallback onPlayDetail;

    public MahDesk() => onPlayDetail = OnPlayDetail;

    public override ChessData? Data => ChessEntitySpawnQueue.Registry.GetData(entityId);

    /// <summary>The countdown text shown now; "" without a text object.</summary>
    public string CountdownText => countdownText != null ? countdownText.text : "";

    /// <summary>The indicator of seat direction i + 1 (0 to 3); null when the model lacks it.</summary>
    public Transform? Indicator(int i) => i is >= 0 and < 4 ? directionIndicators[i] : null;

    public SpriteRenderer? PlayDetailImage => playDetailImage;

    /// <summary>The desk hangs its model like any piece, on the layer "Ground", with no collider and no corner.</summary>
    public override void AttachModel(SceneObject obj)
    {
        PlaceBody(obj);
        CollectComponents();
        setLayer();
        MarkInitialized();
        EnsureAudioWidget();
    }

    public override void setLayer()
    {
        if (root != null)
            GameLayers.SetLayerRecursively(root.sceneObject, GameLayers.Ground);
    }

    /// <summary>
    /// Finds the countdown text, play-detail image, strip and indicators first, so that a countdown or indicator set
    /// from the created callback already finds them; then the base steps.
    /// </summary>
    public override void MarkInitialized()
    {
        if (!Initilized)
            FindParts();
        base.MarkInitialized();
    }

    protected override void OnModelReplaced()
    {
        int direction = ShownDirection();
        FindParts();
        if (direction > 0)
            SetIndicatorDir(direction);
    }

    private int ShownDirection()
    {
        for (int i = 0; i < 4; i++)
        {
            if (EngineObject.IsAlive(directionIndicators[i]) && directionIndicators[i]!.sceneObject.activeSelf)
                return i + 1;
        }
        return 0;
    }

    private void FindParts()
    {
        Transform? model = body?.transform;
        string shown = countdownText != null ? countdownText.text : "00";
        countdownText = model?.Find("container/cutDownText")?.GetComponent<TextMesh>();
        if (countdownText != null)
            countdownText.text = countdownTimerId != 0 ? shown : "00";
        playDetailImage = model?.Find("container/playDetail")?.GetComponent<SpriteRenderer>();
        KillStripTween();
        strip = model?.Find("strip");
        stripRest = strip != null ? strip.localPosition : Vector3.zero;
        for (int n = 0; n < 4; n++)
        {
            Transform? indicator = model?.Find("direction/dir" + n);
            indicator?.sceneObject.SetActive(false);
            directionIndicators[n] = indicator;
        }
    }

    /// <summary>Shows the seconds as two digits and counts down once a second; at the end "00" and event 929.</summary>
    public void setCutDown(int seconds)
    {
        CancelCountdown();
        ShowCount(seconds);
        int remaining = seconds;
        int id = 0;
        id = TimerMgr.SetCountDown(seconds, _ =>
        {
            if (id != countdownTimerId || IsDestroyed)
                return;
            CancelCountdown();
            ShowCount(0);
            ScriptEventBridge.Notify(CountdownEndedEvent);
        }, (_, _) =>
        {
            if (id != countdownTimerId || IsDestroyed)
                return;
            remaining--;
            ShowCount(remaining);
        });
        countdownTimerId = id;
    }

    private void ShowCount(int value)
    {
        if (EngineObject.IsAlive(countdownText))
            countdownText.text = GameMath.PadNumber(value, 2);
    }

    private void CancelCountdown()
    {
        if (countdownTimerId != 0)
            TimerMgr.Remove(countdownTimerId);
        countdownTimerId = 0;
    }

    public void setActiveDownText(bool active)
    {
        if (EngineObject.IsAlive(countdownText))
            countdownText.sceneObject.SetActive(active);
    }

    /// <summary>Shows indicator i exactly when the direction is i + 1; any other direction hides all four.</summary>
    public void SetIndicatorDir(int direction)
    {
        for (int i = 0; i < 4; i++)
        {
            if (EngineObject.IsAlive(directionIndicators[i]))
                directionIndicators[i]!.sceneObject.SetActive(direction == i + 1);
        }
    }

    public void SetIndicatorTextDir(float yaw)
    {
        if (body?.transform.Find("container") is { } container)
            container.localEulerAngles = new Vector3(90f, yaw, 0f);
    }

    /// <summary>Puts the named atlas sprite on the play-detail image when it arrives; an empty name keeps the image.</summary>
    public void setPlayDetail(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        if (playDetailName.Length != 0 && playDetailName != name)
            UIRYLAltasMgr.UnLoadSprite(playDetailName, onPlayDetail);
        playDetailName = name;
        UIRYLAltasMgr.LoadSprite(name, onPlayDetail);
    }

    private void OnPlayDetail(string? name, Sprite? sprite)
    {
        if (IsDispose || IsDestroyed || sprite == null || name != UIRYLAltasMgr.AnswerNameOf(playDetailName))
            return;
        if (EngineObject.IsAlive(playDetailImage))
            playDetailImage.sprite = sprite;
    }

    /// <summary>Sets "_MainColor" on the wall and strip renderers only.</summary>
    public void ChangeDeskColor(int packed) =>
        SetColorOnModel("_MainColor", packed, r => r.name is "MJ_Table_Desktop_Wall" or "strip");

    /// <summary>
    /// Raises the tile strip: from 0.8 below its resting place, through 0.7 below, back to rest in one second. The
    /// path is taken from the strip's resting local position (the path tween moves the local position), and a
    /// raise still running is ended first.
    /// </summary>
    public void UpStrip()
    {
        if (body == null || !EngineObject.IsAlive(strip))
            return;
        KillStripTween();
        var offset = new Vector3(-0.002817035f, 0f, -0.0318259f);
        Vector3[] path =
        [
            stripRest + offset + new Vector3(0f, -0.8f, 0f),
            stripRest + offset + new Vector3(0f, -0.7f, 0f),
            stripRest,
        ];
        strip.localPosition = path[0];
        stripTween = new TweenRef(strip.DOLocalPath(path, 1f, PathType.Linear, PathMode.TopDown2D, 10));
    }

    private void KillStripTween()
    {
        stripTween.Handle?.Kill();
        stripTween = default;
        if (EngineObject.IsAlive(strip))
            strip.localPosition = stripRest;
    }

    public override void Dispose()
    {
        if (IsDispose)
            return;
        CancelCountdown();
        KillStripTween();
        if (playDetailName.Length != 0)
            UIRYLAltasMgr.UnLoadSprite(playDetailName, onPlayDetail);
        base.Dispose();
        Array.Clear(directionIndicators);
        countdownText = null;
        playDetailImage = null;
        strip = null;
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        countdownTimerId = 0;
        stripTween = default;
        stripRest = Vector3.zero;
        playDetailName = "";
    }

    // A desk destroyed without Dispose (its scene closed) stops counting: no 929 for a desk that is gone.
    private void OnDestroy()
    {
        CancelCountdown();
        stripTween.Handle?.Kill();
    }
}

/// <summary>A die (record type 2): its throw is the animator's "action" value.</summary>
public sealed class MahDice : ChessEntity
{
    public override ChessData? Data => ChessEntitySpawnQueue.Registry.GetData(entityId);

    /// <summary>Sets the animator's "action"; without an animator asks the tween facade for its spiral, which does nothing.</summary>
    public override void PlayAnimation(int action)
    {
        if (animator != null)
            animator.SetInteger("action", action);
        else
            OrvTweenCSToLua.DOSpiral(root, 10f, new Vector3(0f, 0.001f, 0f), 1, 5f, 50f, 0.001f, true);
    }
}

/// <summary>The sound-source piece (record type 5): its sound comes from the audio widget every piece carries.</summary>
public sealed class AudioEntity : ChessEntity
{
    public override ChessData? Data => ChessEntitySpawnQueue.Registry.GetData(entityId);
}
