using Engine;
using Engine.UI;
using OrvBundle;

namespace Client.Resources;

/// <summary>
/// The pool of a model: each hand-out saves the instance's scale and active state and enables its animator; parking
/// puts scale and state back and returns the animator to its first state, "action" and "speed" at 0, disabled.
/// </summary>
public class AnimatedPoolObject : PoolObject
{
    public override void SetRecord(BundleRecord record)
    {
        base.SetRecord(record);
        // A model read from glTF has no animator of its own: the controller its bundle carries beside it is its
        // animator, put on the template so every instance has one (the die and the character are made so).
        if (Template != null && Template.GetComponent<Animator>() == null
            && record.Bundle?.LoadAllAssets<RuntimeAnimatorController>() is [{ } controller, ..])
        {
            Template.AddComponent<Animator>().runtimeAnimatorController = controller;
        }

        if (Template?.GetComponent<PoolObj>() is { AnimContorl: null } marker && Template.GetComponent<Animator>() is { } animator)
        {
            Adopt(marker, animator);
        }
    }

    public override void Park(SceneObject obj)
    {
        base.Park(obj);
        if (!obj.activeSelf)
        {
            obj.SetActive(true);
        }

        var marker = obj.GetComponent<PoolObj>();
        if (marker?.GetRecode() is TransformState state)
        {
            obj.transform.localScale = state.LocalScale;
            obj.SetActive(state.Active);
        }

        if (marker?.AnimContorl is { } animator)
        {
            animator.SetFloat("action", 0);
            animator.SetFloat("speed", 0);
            if (marker.firstNameHash != 0)
            {
                animator.Play(marker.firstNameHash);
            }

            animator.Update(0);
            animator.enabled = false;
        }
    }

    public override void PrepareForUse(SceneObject obj)
    {
        base.PrepareForUse(obj);
        var marker = obj.GetOrAddComponent<PoolObj>();
        marker.SetRecode(new TransformState { LocalScale = obj.transform.localScale, Active = obj.activeSelf });
        if (marker.AnimContorl == null)
        {
            if (obj.GetComponent<Animator>() is not { } animator)
            {
                return;
            }

            Adopt(marker, animator);
        }

        marker.AnimContorl!.enabled = true;
    }

    public override void ReleaseTemplate() => ResourceFacade.ReleaseBundle(ResId, true);

    /// <summary>Records the animator and its first state on the marker, with its warnings off and disabled.</summary>
    private static void Adopt(PoolObj marker, Animator animator)
    {
        marker.firstNameHash = animator.GetCurrentAnimatorStateInfo(0).shortNameHash;
        marker.AnimContorl = animator;
        animator.logWarnings = false;
        animator.enabled = false;
    }
}

/// <summary>
/// The pool of a UI piece: kept 20 minutes (10 seconds on iOS), destroyed after 0.3 s, and every hand-out restores
/// the layout the instance had when it was made.
/// </summary>
public class UIPoolObject : PoolObject
{
    public override void SetKeepTime(int minutes) =>
        KeepTime = Application.platform == RuntimePlatform.IPhonePlayer ? 10000 : 20 * 60000;

    public override void DestroyObject(EngineObject? obj) => EngineObject.Destroy(obj, 0.3f);

    public override SceneObject Mark(SceneObject obj)
    {
        base.Mark(obj);
        var state = new RectTransformState { Active = obj.activeSelf, LocalScale = obj.transform.localScale };
        if (obj.transform is RectTransform rect)
        {
            state.Position = rect.anchoredPosition3D;
            state.OffsetMin = rect.offsetMin;
            state.OffsetMax = rect.offsetMax;
            state.AnchorMin = rect.anchorMin;
            state.AnchorMax = rect.anchorMax;
            state.SizeDelta = rect.sizeDelta;
            state.Pivot = rect.pivot;
        }
        else
        {
            state.Position = obj.transform.position;
        }

        obj.GetComponent<PoolObj>()!.SetRecode(state);
        return obj;
    }

    public override void PrepareForUse(SceneObject obj)
    {
        obj.transform.SetParent(null, true);
        if (obj.GetComponent<PoolObj>()?.GetRecode() is not RectTransformState state)
        {
            return;
        }

        obj.SetActive(state.Active);
        obj.transform.localScale = state.LocalScale;
        if (obj.transform is RectTransform rect)
        {
            // Pivot, anchors and size first: the position and offsets are measured from them, so a pivot changed
            // while in use would otherwise move the restored rectangle by its size times the change.
            rect.pivot = state.Pivot;
            rect.anchorMin = state.AnchorMin;
            rect.anchorMax = state.AnchorMax;
            rect.sizeDelta = state.SizeDelta;
            rect.anchoredPosition3D = state.Position;
            rect.offsetMin = state.OffsetMin;
            rect.offsetMax = state.OffsetMax;
        }
        else
        {
            obj.transform.position = state.Position;
        }
    }

    public override void ReleaseTemplate() => ResourceFacade.ReleaseBundle(ResId, true);
}

/// <summary>The pool of an effect: parked instances are inactive, handed-out ones active.</summary>
public class EffectPoolObject : PoolObject
{
    public override void Park(SceneObject obj)
    {
        base.Park(obj);
        obj.SetActive(false);
    }

    public override void PrepareForUse(SceneObject obj)
    {
        base.PrepareForUse(obj);
        obj.SetActive(true);
    }

    /// <summary>A preloaded effect is hung under the root and deactivated.</summary>
    protected override void ParkPreloaded(SceneObject obj) => obj.SetActive(false);

    public override void ReleaseTemplate() => ResourceFacade.ReleaseBundle(ResId, true);
}

/// <summary>The pool of an audio bundle: it keeps the record and hands out its assets; it makes no instances.</summary>
public class AudioPoolObject : PoolObject
{
    public override void SetRecord(BundleRecord record) => Record = record;

    public override object? GetAsset(string name) => Record?.GetAsset(name);

    public override void Preload()
    {
    }

    public override void ReleaseTemplate()
    {
    }
}

/// <summary>
/// The pool of an atlas bundle: it keeps the record and hands out its sprites by name; it makes no instances. The
/// UI framework may install its own atlas pool through the UI services (<see cref="Client.App.IUiServices.NewAtlasPool"/>).
/// </summary>
public class AtlasPoolObject : PoolObject
{
    public override void SetRecord(BundleRecord record) => Record = record;

    public override object? GetAsset(string name) => Record?.GetSprite(name);

    public override void Preload()
    {
    }

    public override void ReleaseTemplate() => ResourceFacade.ReleaseBundle(ResId, true);
}
