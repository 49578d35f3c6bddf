/*
 * Starts library tweens on behalf of scripts. A method finds its target, either from the transform
 * passed in, from a component on or below it, or from an entity id through AppServices.World, then
 * configures the tween and in many cases returns it wrapped in a ScriptTween. Scripts hand that
 * handle back to Kill, ToPause, ChangeEndValue and the like. Ease, rotation and loop kinds arrive
 * as plain numbers and are cast. The class keeps no state, but modelColorToReBack depends on
 * materials stored in LuaDataCache beforehand.
 */
using Client.App;
using Engine;
using Engine.Rendering;
using Engine.UI;
using LuaBinding;
using Tween;

namespace Client.Script;

/// <summary>
/// The scripts' tween facade: moves, scales, rotations, fades, colours, fills, typed text, shakes, paths, UI sizes and
/// floating score texts, each one tween or sequence of the tweening library, and the handling of running tweens.
/// Missing targets give no tween (nil) and nothing moves.
/// </summary>
public sealed class OrvTweenCSToLua : Behaviour
{
    /// <summary>Seconds every <see cref="localMoveToParam"/> waits before it starts.</summary>
    public const float ParamMoveDelay = 0.2f;

    // ---- moves

    public static ScriptTween? moveTo(Transform? trans, Vector3 pos, float duration, bool snapping) =>
        trans == null ? null : ScriptTween.Of(trans.DOMove(pos, duration, snapping));

    /// <summary>
    /// Moves the entity's root transform in world space. The root is looked up on each call, so an
    /// id the world has no root for gives null.
    /// </summary>
    public static ScriptTween? moveChessTo(int id, Vector3 pos, float duration, bool snapping) =>
        ChessRoot(id) is { } root ? ScriptTween.Of(root.DOMove(pos, duration, snapping)) : null;

    /// <summary>
    /// The position is relative to the root's parent, unlike the world position of moveChessTo.
    /// </summary>
    public static ScriptTween? moveChessLocalTo(int id, Vector3 pos, float duration, bool snapping) =>
        ChessRoot(id) is { } root ? ScriptTween.Of(root.DOLocalMove(pos, duration, snapping)) : null;

    /// <summary>
    /// Uses Always rather than WithCompletion, so a completion is attached even without a function.
    /// </summary>
    public static ScriptTween? moveChessLocalToHasHand(int id, Vector3 pos, float duration, bool snapping,
        Action<object?>? onComplet, object? param) =>
        ChessRoot(id) is { } root
            ? ScriptTween.Of(root.DOLocalMove(pos, duration, snapping).OnComplete(Always(onComplet, param)))
            : null;

    /// <summary>
    /// Follows the waypoints in straight segments, in the space of the root's parent; a null path
    /// gives no tween, just as a missing root does.
    /// </summary>
    public static ScriptTween? moveChessLocalPathTo(int id, Vector3[] path, float duration, bool snapping) =>
        ChessRoot(id) is { } root && path != null
            ? ScriptTween.Of(root.DOLocalPath(path, duration, PathType.Linear, PathMode.TopDown2D, 10))
            : null;

    /// <summary>
    /// Turns the model and not the root. KillChess looks up the root, so the returned handle is the
    /// direct way to stop this rotation.
    /// </summary>
    public static ScriptTween? rotateChessTo(int id, Vector3 angles, float duration, int mode) =>
        ChessModel(id) is { } model ? ScriptTween.Of(model.DOLocalRotate(angles, duration, (RotateMode)mode)) : null;

    /// <summary>
    /// The cast to Ease accepts any number without a check, so the script must send a value that
    /// the enum defines.
    /// </summary>
    public static ScriptTween? localMoveTo(Transform? trans, Vector3 pos, float duration, int ease, bool snapping) =>
        trans == null ? null : ScriptTween.Of(trans.DOLocalMove(pos, duration, snapping).SetEase((Ease)ease));

    public static ScriptTween? MoveToHasHand(Transform? trans, Vector3 pos, float duration, int ease, bool snapping,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(trans.DOMove(pos, duration, snapping).SetEase((Ease)ease).OnComplete(Always(onComplet, param)));

    /// <summary>
    /// Moves the anchored position, which only a RectTransform has; the type test turns away a
    /// plain transform and null alike.
    /// </summary>
    public static ScriptTween? localRectMoveTo(Transform? trans, Vector3 pos, float duration, int ease, bool snapping) =>
        trans is RectTransform rect ? ScriptTween.Of(rect.DOAnchorPos3D(pos, duration, snapping).SetEase((Ease)ease)) : null;

    public static ScriptTween? localRectMoveToCallBack(Transform? trans, Vector3 pos, float duration, int ease, bool snapping,
        Action<object?>? onComplet, object? param) =>
        trans is RectTransform rect
            ? ScriptTween.Of(WithCompletion(rect.DOAnchorPos3D(pos, duration, snapping).SetEase((Ease)ease), onComplet, param))
            : null;

    /// <summary>
    /// The fixed delay comes on top of the duration: with a duration of 0.5 the callback runs about
    /// 0.7 seconds after the call.
    /// </summary>
    public static ScriptTween? localMoveToParam(Transform? trans, Vector3 pos, float duration, int ease, bool snapping,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalMove(pos, duration, snapping).SetEase((Ease)ease)
                .SetDelay(ParamMoveDelay), onComplet, param));

    /// <summary>
    /// Same move as localMoveToParam but starting at once, so the callback comes after the duration
    /// alone.
    /// </summary>
    public static ScriptTween? localMoveToParamNoDelay(Transform? trans, Vector3 pos, float duration, int ease, bool snapping,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalMove(pos, duration, snapping).SetEase((Ease)ease), onComplet, param));

    /// <summary>
    /// The caller chooses the delay here; zero or a negative number means that none is set.
    /// </summary>
    public static ScriptTween? localMoveToParamD(Transform? trans, Vector3 pos, float duration, int ease, float delay,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(DelayWhenPositive(trans.DOLocalMove(pos, duration).SetEase((Ease)ease), delay),
                onComplet, param));

    /// <summary>
    /// Only x is tweened, so y and z stay free for other tweens on the same transform.
    /// </summary>
    public static ScriptTween? localMoveToParamX(Transform? trans, float x, float duration, int ease, bool snapping,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalMoveX(x, duration, snapping).SetEase((Ease)ease), onComplet, param));

    /// <summary>
    /// The callback belongs to the whole tween and runs after the last loop. With -1, an endless
    /// loop, it does not run by itself.
    /// </summary>
    public static ScriptTween? localMoveToLoopParam(Transform? trans, Vector3 pos, float duration, int ease, int loops,
        int loopType, Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalMove(pos, duration).SetEase((Ease)ease)
                .SetLoops(loops, (LoopType)loopType), onComplet, param));

    /// <summary>
    /// Waypoints are in the space of the transform's parent. If the transform or the path is null,
    /// the callback is not called either.
    /// </summary>
    public static ScriptTween? moveTransformLocalPathTo(Transform? trans, Vector3[] path, float duration,
        Action<object?>? onComplet, object? param) =>
        trans == null || path == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalPath(path, duration, PathType.Linear, PathMode.TopDown2D, 10),
                onComplet, param));

    /// <summary>
    /// The world-space counterpart of moveTransformLocalPathTo.
    /// </summary>
    public static ScriptTween? moveTransformPathTo(Transform? trans, Vector3[] path, float duration,
        Action<object?>? onComplet, object? param) =>
        trans == null || path == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOPath(path, duration, PathType.Linear, PathMode.TopDown2D, 10),
                onComplet, param));

    // ---- scales and rotations

    public static ScriptTween? scaleTo(Transform? trans, Vector3 scale, float duration, int ease, float delay,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(DelayWhenPositive(trans.DOScale(scale, duration).SetEase((Ease)ease), delay),
                onComplet, param));

    /// <summary>Scales (the name says move): the local scale to the vector.</summary>
    public static void MoveToTransform(Transform? trans, Vector3 scale, float duration, int ease) =>
        trans?.DOScale(scale, duration).SetEase((Ease)ease);

    /// <summary>A world move and a scale from the same start, both easing in-back, then the callback.</summary>
    public static void ScaleToTransform(Transform? trans, Vector3 pos, Vector3 scale, float duration, Action? callback)
    {
        // Without a target the callback is dropped, unlike in the floating texts, where it runs at
        // once.
        if (trans == null)
            return;
        // Join starts the scale together with the appended move. Both last the same time, so the
        // callback appended below runs after exactly one duration.
        Sequence seq = Tweens.Sequence()
            .Append(trans.DOMove(pos, duration).SetEase(Ease.InBack))
            .Join(trans.DOScale(scale, duration).SetEase(Ease.InBack));
        if (callback != null)
            seq.AppendCallback(callback);
    }

    public static ScriptTween? scaleToSp(Transform? trans, float factor, int ease, float duration)
    {
        if (trans == null)
            return null;
        // The current scale is overwritten at once, before the tween takes its start value, so the
        // object grows from half size whatever it was before. A factor of 1 ends at normal size.
        trans.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        Tweener t = trans.DOScale(factor, duration).SetEase((Ease)ease).SetAutoKill(true);
        // Starts the tween explicitly, so it runs even where new tweens do not start by
        // themselves.
        t.Play();
        return ScriptTween.Of(t);
    }

    public static ScriptTween? scaleToSpLoop(Transform? trans, float factor, int ease, float duration)
    {
        if (trans == null)
            return null;
        // The start is always scale 1, and the endless yoyo swings between 1 and the factor: 1.2
        // gives 1, 1.2, 1 and so on, each leg lasting one duration. It stops only when killed,
        // through the handle or KillTrans.
        trans.localScale = Vector3.one;
        return ScriptTween.Of(trans.DOScale(factor, duration).SetEase((Ease)ease).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>The uniform scale of the parent of an entity's model object.</summary>
    public static void scaleRoleTo(long id, float factor, float duration)
    {
        // Both the root and a model with a parent must exist, otherwise nothing happens. Scaling
        // the parent leaves the model's own local scale untouched.
        if (ChessRoot(id) == null || ChessModel(id)?.parent is not { } parent)
            return;
        parent.DOScale(factor, duration);
    }

    /// <summary>
    /// The angles are local Euler angles; mode decides how the rotation gets there, for instance by
    /// the shortest way or through full turns.
    /// </summary>
    public static ScriptTween? rotateWidget(Transform? trans, Vector3 angles, float duration, int mode, int ease,
        Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalRotate(angles, duration, (RotateMode)mode).SetEase((Ease)ease),
                onComplet, param));

    /// <summary>
    /// As with localMoveToLoopParam, the callback waits for the last loop and does not come from an
    /// endless one.
    /// </summary>
    public static ScriptTween? loopRotateWidget(Transform? trans, Vector3 angles, float duration, int mode, int ease,
        int loops, int loopType, Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOLocalRotate(angles, duration, (RotateMode)mode).SetEase((Ease)ease)
                .SetLoops(loops, (LoopType)loopType), onComplet, param));

    /// <summary>Takes its arguments and animates nothing.</summary>
    public static ScriptTween? DOSpiral(Transform? trans, float duration, Vector3 axis, int mode, float speed,
        float frequency, float depth, bool snapping) => null;

    // ---- colours, fades, fills, text and shakes

    public static ScriptTween? colorToLoop(Transform? trans, float alpha, float duration, int ease, int loops, int loopType)
    {
        // Looks only at the object itself, not at its children; no transform and no Image both
        // give null.
        if (trans?.GetComponent<Image>() is not { } image)
            return null;
        // Red, green and blue are read now and used again as the target, so only the alpha
        // changes.
        Color c = image.color;
        return ScriptTween.Of(image.DOColor(new Color(c.r, c.g, c.b, alpha), duration).SetEase((Ease)ease)
            .SetLoops(loops, (LoopType)loopType));
    }

    /// <summary>Fades every graphic under the transform; the completion runs once, with the last graphic's fade.</summary>
    public static ScriptTween? transDOFade(Transform? trans, float alpha, float duration, float delay,
        Action<object?>? onComplet, object? param)
    {
        // The handle returned is that of the last graphic alone; killing or pausing it leaves the
        // other fades running. A script that must control them all needs transDOFadeLst. With no
        // graphics the result is null and the callback does not run.
        ScriptTween?[] all = FadeAll(trans, alpha, duration, delay, onComplet, param, out int count);
        return count == 0 ? null : all[count - 1];
    }

    /// <summary>The fades of <see cref="transDOFade"/> in graphic order, in at least four slots.</summary>
    public static ScriptTween?[] transDOFadeLst(Transform? trans, float alpha, float duration, float delay,
        Action<object?>? onComplet, object? param) =>
        FadeAll(trans, alpha, duration, delay, onComplet, param, out _);

    public static ScriptTween? imageDOFillAmount(Transform? trans, float amount, float duration, int ease,
        Action<object?>? onComplet, object? param, Action<float>? onUpdate)
    {
        if (trans == null)
            return null;
        // The search through the children considers active objects only; the second lookup still
        // finds an Image on the object itself while that is inactive.
        Image? image = trans.GetComponentInChildren<Image>() ?? trans.GetComponent<Image>();
        if (image == null)
            return null;
        Tweener t = WithCompletion(image.DOFillAmount(amount, duration).SetEase((Ease)ease), onComplet, param);
        // The script gets the image's current fill amount on each update, not the elapsed share of
        // the tween.
        if (onUpdate != null)
            t.OnUpdate(() => onUpdate(image.fillAmount));
        return ScriptTween.Of(t);
    }

    /// <summary>
    /// Tweens all four colour channels, so the alpha of the given colour is applied too.
    /// </summary>
    public static ScriptTween? DoTextColor(Transform? trans, Color color, float duration, int ease,
        Action<object?>? onComplet, object? param) =>
        trans?.GetComponent<Text>() is { } text
            ? ScriptTween.Of(WithCompletion(text.DOColor(color, duration).SetEase((Ease)ease), onComplet, param))
            : null;

    /// <summary>
    /// Changes only the alpha and keeps the text's colour.
    /// </summary>
    public static ScriptTween? DoTextAlpha(Transform? trans, float alpha, float duration, int ease,
        Action<object?>? onComplet, object? param) =>
        trans?.GetComponent<Text>() is { } text
            ? ScriptTween.Of(WithCompletion(text.DOFade(alpha, duration).SetEase((Ease)ease), onComplet, param))
            : null;

    /// <summary>Types the text in, rich-text tags whole, no scrambled characters.</summary>
    public static ScriptTween? textDOText(Transform? trans, string value, float duration, int ease,
        Action<object?>? onComplet, object? param) =>
        trans?.GetComponent<Text>() is { } text
            ? ScriptTween.Of(WithCompletion(text.DOText(value ?? "", duration, true).SetEase((Ease)ease), onComplet, param))
            : null;

    /// <summary>
    /// Strength is given per axis, so a z of 0 keeps the shake in the plane. With fadeOut the
    /// shaking dies down towards the end instead of stopping abruptly.
    /// </summary>
    public static ScriptTween? doShakePosition(Transform? trans, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut, int ease, Action<object?>? onComplet, object? param) =>
        trans == null
            ? null
            : ScriptTween.Of(WithCompletion(trans.DOShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut)
                .SetEase((Ease)ease), onComplet, param));

    /// <summary>Tweens the three dye channels of every material under an entity's model to the colour.</summary>
    public static void modelColorTo(long id, Color color, float duration)
    {
        // Both lookups must succeed; an entity with a root but no model is left alone.
        if (ChessRoot(id) == null || ChessModel(id) is not { } model)
            return;
        DyeModel(model, color, duration);
    }

    /// <summary>
    /// Colour (0, 0, 0, 0) tweens the dye channels back to zero; any other colour tweens the main colour of the
    /// materials cached for the entity under "&lt;id&gt;_ChangeModelColor".
    /// </summary>
    public static void modelColorToReBack(long id, float duration, Color color)
    {
        if (ChessRoot(id) == null || ChessModel(id) is not { } model)
            return;
        // All four channels have to be 0: opaque black (0, 0, 0, 1) takes the cached materials
        // below instead.
        if (color == new Color(0, 0, 0, 0))
        {
            DyeModel(model, color, duration);
            return;
        }
        // The key must match the stored one character for character, hence the culture-independent
        // number: id 42 gives "42_ChangeModelColor".
        string key = id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_ChangeModelColor";
        // The type test fails for a missing key as well as for a stored object of another type;
        // both end in the error log, and no colour changes.
        if (LuaDataCache.Instance.Get(key) is IDictionary<Material, Color> cached)
        {
            // Only the keys are used: each material goes to the colour passed in, and the stored
            // colours are not read.
            foreach (Material material in cached.Keys)
                material.DOColor(color, duration);
        }
        else
        {
            EngineLog.LogError("    没有缓存的mat数据");
        }
    }

    // ---- UI sizes

    /// <summary>Resizes (the name says fade): the rect's size delta.</summary>
    public static ScriptTween? RectDOFade(RectTransform? rect, Vector2 size, float duration, int ease) =>
        rect == null ? null : ScriptTween.Of(rect.DOSizeDelta(size, duration).SetEase((Ease)ease));

    /// <summary>Tweens a grid's cell size and calls the completion when it ends.</summary>
    public static void GridLayoutGroupDOFade(GridLayoutGroup? grid, Vector2 cellSize, float duration, Ease ease,
        Action<object?>? onComplet, object? param) =>
        grid?.DOCellSize(cellSize, duration).SetEase(ease).OnComplete(Completion(onComplet, param));

    /// <summary>
    /// Takes the first LayoutElement on the object or below it and tweens its minimum size; the
    /// preferred size is not touched.
    /// </summary>
    public static ScriptTween? layoutDOMinSize(Transform? trans, Vector2 size, float duration, int ease,
        Action<object?>? onComplet, object? param) =>
        trans?.GetComponentInChildren<LayoutElement>() is { } element
            ? ScriptTween.Of(WithCompletion(element.DOMinSize(size, duration, false).SetEase((Ease)ease), onComplet, param))
            : null;

    // ---- floating texts

    /// <summary>
    /// Fades the text in over the first fifth while it moves by the offset, and out over the last fifth, so the text
    /// is seen in between; then the callback.
    /// </summary>
    public static void EXPFloatAni(Transform? trans, Vector3 offset, float duration, Action? callback)
    {
        // When there is no text, FloatText has already run the callback, so returning here does
        // not lose it. A text also proves that trans is not null, which the code below relies on.
        if (FloatText(trans, callback) is not { } text)
            return;
        // Made invisible right away so that the text does not flash at full strength before the
        // fade-in begins.
        SetAlpha(text, 0f);
        Vector3 p0 = trans!.localPosition;
        float fade = 0.2f * duration;
        // With a duration of 2 the fade is 0.4: in from 0 to 0.4, the move from 0 to 2, out from
        // 1.6 to 2. Insert takes an absolute time in the sequence, whereas Join shares the start
        // of the step appended last.
        Sequence seq = Tweens.Sequence()
            .Append(text.DOFade(1f, fade).SetEase(Ease.Linear))
            .Join(trans.DOLocalMove(p0 + offset, duration).SetEase(Ease.Linear))
            .Insert(duration - fade, text.DOFade(0f, fade).SetEase(Ease.Linear));
        if (callback != null)
            seq.AppendCallback(callback);
    }

    /// <summary>Move, pop out and back, hold, then fly on along the offset's direction while fading; then the callback.</summary>
    public static void NormalFloatAni(Transform? trans, Vector3 offset, float duration, Action? callback)
    {
        if (FloatText(trans, callback) is not { } text)
            return;
        // Sets full alpha first, because a text that has floated before may have been left faded
        // out.
        SetAlpha(text, 1f);
        Vector3 p0 = trans!.localPosition;
        float u = duration / 7f;
        // An offset of length 0 has no direction: the last move then stays where the text started.
        float length = offset.magnitude;
        // The final point is 200 units from the start position, not from the first stop: an offset
        // of (0, 30, 0) first leads to p0 + (0, 30, 0) and then to p0 + (0, 200, 0).
        Vector3 away = length > 0f ? offset / length * 200f : Vector3.zero;
        // With a duration of 7, u is 1: move from 0 to 1, grow to 1.5, shrink to 3, hold to 7,
        // then fly and fade to 9, when the callback runs.
        Sequence seq = Tweens.Sequence()
            .Append(trans.DOLocalMove(p0 + offset, u).SetEase(Ease.Linear))
            .Append(trans.DOScale(2f, 0.5f * u).SetEase(Ease.OutBack))
            .Append(trans.DOScale(1f, 1.5f * u).SetEase(Ease.InOutCirc))
            .AppendInterval(4f * u)
            .Append(trans.DOLocalMove(p0 + away, 2f * u).SetEase(Ease.OutBack))
            .Join(text.DOFade(0f, 2f * u).SetEase(Ease.Linear));
        if (callback != null)
            seq.AppendCallback(callback);
    }

    /// <summary>Move and grow by the factor, hold, fade; then the callback.</summary>
    public static void CritFloatAni(Transform? trans, Vector3 offset, float factor, float duration, Action? callback)
    {
        if (FloatText(trans, callback) is not { } text)
            return;
        SetAlpha(text, 1f);
        Vector3 p0 = trans!.localPosition;
        // The steps take 1, 2 and 2 units, which is the whole duration. With a duration of 1: move
        // and grow until 0.2, hold until 0.6, fade until 1.
        float u = duration / 5f;
        Sequence seq = Tweens.Sequence()
            .Append(trans.DOLocalMove(p0 + offset, u).SetEase(Ease.OutBack))
            .Join(trans.DOScale(factor, u).SetEase(Ease.OutBack))
            .AppendInterval(2f * u)
            .Append(text.DOFade(0f, 2f * u).SetEase(Ease.Linear));
        if (callback != null)
            seq.AppendCallback(callback);
    }

    // ---- running tweens

    public static void Complete(ScriptTween? tween) => tween?.Handle?.Complete();

    /// <summary>
    /// With complete set, the tween jumps to its end before it is removed; otherwise the target
    /// stays where it is.
    /// </summary>
    public static void Kill(ScriptTween? tween, bool complete) => tween?.Handle?.Kill(complete);

    /// <summary>
    /// Works through the root transform as the target, so it reaches root moves whose handles the
    /// script did not keep.
    /// </summary>
    public static void KillChess(int id, bool complete)
    {
        if (ChessRoot(id) is { } root)
            Tweens.Kill(root, complete);
    }

    /// <summary>
    /// Finds tweens by their target, which also covers those started without a returned handle,
    /// such as MoveToTransform.
    /// </summary>
    public static void KillTrans(Transform? trans, bool complete)
    {
        if (trans != null)
            Tweens.Kill(trans, complete);
    }

    /// <summary>
    /// Stops every tween of the library, including those started outside this class, and leaves the
    /// targets at their current values.
    /// </summary>
    public static void KillAll() => Tweens.KillAll(false);

    /// <summary>A new end value of the tween's own kind; the duration and start value stay.</summary>
    public static void ChangeEndValue(ScriptTween? tween, object? value)
    {
        // Only a Tweener has a single end value, so a sequence is ignored, as is a null value. Lua
        // tables are converted first; other values pass on as they are and must suit the tween's
        // type.
        if (value != null && tween?.Handle is Tweener tweener)
            tweener.ChangeEndValue(value is LuaTable table ? FromValueTable(table) : value);
    }

    /// <summary>
    /// A missing tween or handle counts as not playing.
    /// </summary>
    public static bool IsPlaying(ScriptTween? tween) => tween?.Handle?.IsPlaying() ?? false;

    public static void ToPlay(ScriptTween? tween) => tween?.Handle?.Play();

    public static void ToPause(ScriptTween? tween) => tween?.Handle?.Pause();

    public static void SetDelay(ScriptTween? tween, float delay) => tween?.Handle?.SetDelay(delay);

    // ---- helpers

    /// <summary>A vector or colour value table as the value it stands for: 2, 3 or 4 numbers (4 is a colour).</summary>
    private static object? FromValueTable(LuaTable table)
    {
        // Lua tables count from 1. A missing entry becomes 0, and the conversion accepts whichever
        // number type the script runtime delivers.
        float At(int i) => table[i] is { } v ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : 0f;
        // The length decides the type: {1, 2.5} becomes a Vector2 and {1, 0, 0, 1} a Color. A
        // table of another length is returned unchanged.
        return table.Length switch
        {
            2 => new Vector2(At(1), At(2)),
            3 => new Vector3(At(1), At(2), At(3)),
            4 => new Color(At(1), At(2), At(3), At(4)),
            _ => table,
        };
    }

    /// <summary>
    /// Asks the world anew on each call and keeps nothing, so callers always test the result for
    /// null.
    /// </summary>
    private static Transform? ChessRoot(long id) => AppServices.World.GetChessRoot(id);

    private static Transform? ChessModel(long id) => AppServices.World.GetChessModel(id);

    /// <summary>Calls onComplet(param) on completion; null (nothing attached) without a function.</summary>
    private static Action? Completion(Action<object?>? onComplet, object? param) =>
        onComplet == null ? null : () => onComplet(param);

    /// <summary>A completion that is attached in any case and calls the function only when there is one.</summary>
    private static Action Always(Action<object?>? onComplet, object? param) => () => onComplet?.Invoke(param);

    /// <summary>
    /// Without a function the tween is returned untouched; returning it in both cases lets callers
    /// wrap the whole chain in one expression.
    /// </summary>
    private static Tweener WithCompletion(Tweener t, Action<object?>? onComplet, object? param) =>
        onComplet == null ? t : t.OnComplete(Completion(onComplet, param));

    private static Tweener DelayWhenPositive(Tweener t, float delay) => delay > 0f ? t.SetDelay(delay) : t;

    /// <summary>
    /// Shared by transDOFade and transDOFadeLst. The count is handed out separately because the
    /// array can be longer than the number of fades.
    /// </summary>
    private static ScriptTween?[] FadeAll(Transform? trans, float alpha, float duration, float delay,
        Action<object?>? onComplet, object? param, out int count)
    {
        // The argument true includes graphics on inactive objects, so they have the right alpha
        // when they are shown later.
        Graphic[] graphics = trans == null ? [] : trans.GetComponentsInChildren<Graphic>(true);
        count = graphics.Length;
        // Unused slots stay null: 2 graphics give two tweens and two nulls, while 6 graphics give
        // an array of 6.
        var tweens = new ScriptTween?[Math.Max(4, count)];
        Action? done = Completion(onComplet, param);
        for (int i = 0; i < count; i++)
        {
            Tweener t = graphics[i].DOFade(alpha, duration).SetDelay(delay);
            // All fades share one delay and duration, so the end of the last stands for the end of
            // all, and the callback runs once instead of once per graphic.
            if (i == count - 1 && done != null)
                t.OnComplete(done);
            tweens[i] = ScriptTween.Of(t);
        }
        return tweens;
    }

    /// <summary>The first active text under the transform; without one the callback runs at once.</summary>
    private static Text? FloatText(Transform? trans, Action? callback)
    {
        Text? text = trans?.GetComponentInChildren<Text>();
        if (text == null)
            callback?.Invoke();
        return text;
    }

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        Color c = graphic.color;
        graphic.color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>
    /// Covers the renderers on the model and its children. Nothing is returned, so scripts get no
    /// handle to these tweens.
    /// </summary>
    private static void DyeModel(Transform model, Color color, float duration)
    {
        var renderers = model.GetComponentsInChildren<Renderer>();
        EngineLog.LogWarning("     modelColorTo   _MaskColor    renders  count   " + renderers.Length);
        foreach (Renderer renderer in renderers)
        {
            // Particle renderers keep their own colours.
            if (renderer is ParticleSystemRenderer)
                continue;
            // Reading materials gives the renderer its own instances, so dyeing this model does
            // not colour others that share the same material asset.
            foreach (Material? material in renderer.materials)
            {
                if (material == null)
                    continue;
                // One tween per dye property, all three running side by side towards the same
                // colour.
                material.DOColor(color, "_Dyeing_R", duration);
                material.DOColor(color, "_Dyeing_G", duration);
                material.DOColor(color, "_Dyeing_B", duration);
            }
        }
    }
}
