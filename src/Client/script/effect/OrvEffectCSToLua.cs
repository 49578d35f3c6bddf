using Client.Resources;
using Client.World;
using Engine;

/// <summary>The script's complete callback of an effect: the effect id and its loaded object (nil when the load failed).</summary>
public delegate void EffectPlayComplete(int id, SceneObject? obj);

/// <summary>The script's begin callback of an effect: the effect id, once its model is loaded and placed.</summary>
public delegate void OnEffectBegin(int id);

namespace Client.Script
{
    /// <summary>
    /// The scripts' effect facade: skill effects between table entities looked up by id, effects on an entity's model
    /// or on any transform, the live effects by id (colour, rotation, removal, count), and effect models loaded
    /// through the pools. It keeps nothing; the effect registry holds the live effects.
    /// </summary>
    public sealed class OrvEffectCSToLua
    {
        /// <summary>
        /// The pooled load of the effect model named (in lower case) by a model configuration row; without a row the
        /// callback hears (lower-cased name, false, nil) at once. Without a callback nothing is called, and a loaded
        /// object goes straight back to its pool.
        /// </summary>
        public static void LoadEffect(string? name, PoolObjectCallback? callback, bool isBuildIn, int ptype, int userInterval,
            int initCount)
        {
            string key = (name ?? "").ToLowerInvariant();
            if (ModelResolver.ResPath(key) is not { } path)
            {
                callback?.Invoke(key, false, null);
                return;
            }
            ModelResolver.PoolLoad(path, callback ?? ReturnUnheard, isBuildIn, (PoolPolicy)ptype, PoolResKind.None, userInterval,
                initCount);
        }

        private static readonly PoolObjectCallback ReturnUnheard = (_, _, obj) =>
        {
            if (obj != null)
                ModelResolver.PoolReturn(obj);
        };

        /// <summary>Hands an effect object back to its pool.</summary>
        public static void ReleaseEffect(SceneObject? obj) => ModelResolver.PoolReturn(obj);

        /// <summary>An effect from the source entity to the target entity; either may be missing.</summary>
        public static void CreateSkillEffect(EffectData? data, long sourceId, long targetId, Vector3 offset,
            EffectPlayComplete? onComplete, OnEffectBegin? onBegin) =>
            EffectRegistry.CreateEffect(Checked(data), Entity(sourceId), Entity(targetId), false, offset, Complete(onComplete),
                Begin(onBegin));

        /// <summary>The same as a cut-scene effect (its model on the layer "Default").</summary>
        public static void CreateCGSkillEffect(EffectData? data, long sourceId, long targetId, Vector3 offset,
            EffectPlayComplete? onComplete, OnEffectBegin? onBegin) =>
            EffectRegistry.CreateEffect(Checked(data), Entity(sourceId), Entity(targetId), true, offset, Complete(onComplete),
                Begin(onBegin));

        /// <summary>An effect on the model of a tile or piece; an unknown id does nothing and calls nothing.</summary>
        public static void CreateMWSkillEffect(EffectData? data, long id, Vector3 offset, EffectPlayComplete? onComplete,
            OnEffectBegin? onBegin)
        {
            if (Entity(id) is not { } entity)
                return;
            EffectRegistry.CreateEffectOnTarget(Checked(data), new EffectTargetInfo(entity.Prefab?.transform), offset,
                Complete(onComplete), Begin(onBegin));
        }

        /// <summary>An effect on a transform, which is both its source and its target.</summary>
        public static void CreateTransEffect(EffectData? data, Transform? trans, Vector3 offset, EffectPlayComplete? onComplete,
            OnEffectBegin? onBegin) =>
            EffectRegistry.CreateEffectOnTarget(Checked(data), new EffectTargetInfo(trans), offset, Complete(onComplete),
                Begin(onBegin));

        public static void ChangeEffectColor(int id, Color color) => EffectRegistry.Instance.ChangeEffectColor(id, color);

        public static void ChangeEffectRotate(int id, Vector3 angles) => EffectRegistry.Instance.ChangeEffectRotate(id, angles);

        public static void RemoveEffect(int id) => EffectRegistry.Instance.Remove(id);

        public static int GetShowEffectCount()
        {
            EffectRegistry.Init();
            return EffectRegistry.GetShowEffectCount();
        }

        private static EffectData Checked(EffectData? data) =>
            data ?? throw new ArgumentException("OrvEffectCSToLua: an effect needs an EffectData record, got nil");

        // A tile or piece that is still there; none for an unknown id or another kind.
        private static ChessEntity? Entity(long id) =>
            ChessEntitySpawnQueue.Registry.GetEntity(id) is ChessEntity entity && EngineObject.IsAlive(entity) ? entity : null;

        private static EffectPlayCompleteHandler? Complete(EffectPlayComplete? f) => f is null ? null : f.Invoke;

        private static EffectBeginHandler? Begin(OnEffectBegin? f) => f is null ? null : f.Invoke;
    }
}
