using Engine;

namespace Client.World;

/// <summary>
/// The single owner of the running table effects: makes the effect of a record's class, keys it by the record's
/// <c>uniqueID</c> (a new effect under a key disposes the one there), starts it, forgets it when it finishes, and
/// lets scripts recolour, turn, remove and count effects by that key. It makes the effect root on creation and
/// destroys it when cleared; the app's quit releases it.
/// </summary>
public sealed class EffectRegistry
{
    private static EffectRegistry? instance;
    private static int showCount;

    private readonly Dictionary<int, SimpleEffect> effects = [];
    private readonly EffectFinishedHandler onEffectFinished;

    private EffectRegistry()
    {
        onEffectFinished = OnEffectFinished;
        EffectRoot.Create();
    }

    public static EffectRegistry Instance
    {
        get
        {
            Init();
            return instance!;
        }
    }

    /// <summary>True while a registry exists (tests and the quit order look without making one).</summary>
    public static bool Exists => instance is not null;

    public static void Init() => instance ??= new EffectRegistry();

    /// <summary>The running effects by id.</summary>
    public IReadOnlyDictionary<int, SimpleEffect> Effects => effects;

    public static void CreateEffect(EffectData data, ChessEntity? caster, ChessEntity? target, bool isCG, Vector3 offset,
        EffectPlayCompleteHandler? onPlayComplete, EffectBeginHandler? onBegin) =>
        Instance.AddEffect(data, caster, target, isCG, offset, onPlayComplete, onBegin);

    public static void CreateEffectOnTarget(EffectData data, ISceneEntity? target, Vector3 offset,
        EffectPlayCompleteHandler? onPlayComplete, EffectBeginHandler? onBegin) =>
        Instance.AddEffect(data, target, target, false, offset, onPlayComplete, onBegin);

    public static void CreateEffectAt(EffectData data, Vector3 offset, EffectPlayCompleteHandler? onPlayComplete) =>
        Instance.AddEffectAt(data, offset, onPlayComplete);

    /// <summary>Creates, registers and starts an effect; a running effect under the same key is disposed first.</summary>
    public void AddEffect(EffectData data, ISceneEntity? caster, ISceneEntity? target, bool isCG, Vector3 offset,
        EffectPlayCompleteHandler? onPlayComplete, EffectBeginHandler? onBegin)
    {
        ArgumentNullException.ThrowIfNull(data);
        SimpleEffect effect = EffectObjectFactory.Load(data.id, data.etype);
        effect.OnPlayComplete = onPlayComplete;
        effect.OnComplete = onEffectFinished;
        effect.onBegin = onBegin;
        effect.isCG = isCG;
        effect.Initilize(data, caster, target, offset, SizeFactor(data.bindtype, caster, target));
        Replace(data.uniqueID, effect);
        effect.Execute();
    }

    /// <summary>The same without entities, begin callback or cut-scene flag.</summary>
    public void AddEffectAt(EffectData data, Vector3 offset, EffectPlayCompleteHandler? onPlayComplete)
    {
        ArgumentNullException.ThrowIfNull(data);
        SimpleEffect effect = EffectObjectFactory.Load(data.id, data.etype);
        effect.OnPlayComplete = onPlayComplete;
        effect.OnComplete = onEffectFinished;
        effect.Initilize(data, offset, 1f);
        Replace(data.uniqueID, effect);
        effect.Execute();
    }

    // The effect there is disposed (a no-op for one already disposed) and dropped, then the new one takes the key.
    private void Replace(int uniqueID, SimpleEffect effect)
    {
        if (effects.Remove(uniqueID, out SimpleEffect? old) && EngineObject.IsAlive(old))
            old.Dispose();
        effect.id = uniqueID;
        effects[uniqueID] = effect;
    }

    /// <summary>The size factor by bind type: the caster's or target's effect scale, or the caster's selected scale.</summary>
    public static float SizeFactor(int bindtype, ISceneEntity? caster, ISceneEntity? target) => bindtype switch
    {
        2 or 4 or 6 or 10 => caster?.EffectScale ?? 1f,
        3 or 5 or 7 or 11 => target?.EffectScale ?? 1f,
        9 => caster?.SelectedScale ?? 1f,
        _ => 1f,
    };

    /// <summary>Disposes and forgets the effect of that id; nothing when absent.</summary>
    public void Remove(int id)
    {
        if (!effects.Remove(id, out SimpleEffect? effect))
            return;
        if (EngineObject.IsAlive(effect))
            effect.Dispose();
    }

    public void ChangeEffectColor(int id, Color color)
    {
        if (GetEffect(id) is { } effect)
            effect.ChangeColor(color);
    }

    public void ChangeEffectRotate(int id, Vector3 angles)
    {
        if (GetEffect(id) is { } effect)
            effect.ChangeRotate(angles);
    }

    public SimpleEffect? GetEffect(int id) => effects.TryGetValue(id, out SimpleEffect? effect) && EngineObject.IsAlive(effect) ? effect : null;

    public static void AddShowCount(int delta) => showCount = Math.Max(0, showCount + delta);

    public static int GetShowEffectCount() => showCount;

    /// <summary>Bound as every effect's finished callback.</summary>
    public void OnEffectFinished(int id, SceneObject? obj) => Remove(id);

    /// <summary>Disposes every registered effect, empties the table and destroys the effect root.</summary>
    public void Clear()
    {
        foreach (SimpleEffect effect in effects.Values.ToArray())
        {
            try
            {
                if (EngineObject.IsAlive(effect))
                    effect.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        effects.Clear();
        EffectRoot.Destroy();
    }

    /// <summary>Clears the registry and forgets it; the show count starts again at 0.</summary>
    public static void Release()
    {
        EffectRegistry? registry = instance;
        instance = null;
        registry?.Clear();
        showCount = 0;
    }

    /// <summary>Forgets the registry, the count and the root without touching scene objects, for tests.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        showCount = 0;
        EffectRoot.rootTransform = null;
    }
}
