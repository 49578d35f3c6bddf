using Client.App;
using Engine;

// The host kinds the start-up hook takes from the launcher (and scripts may pass on): the UI plug-in creator and
// the platform bridges, and the plug-in kinds the creator hands out. A kind whose widget has not arrived yet is
// named here without operations, so the creator's table stays whole.

/// <summary>Makes the implementation of one UI feature for one scene object; installed in the UI plug-in factory.</summary>
public interface IUIPluginCreator
{
    IAltasMap? GetAltasMap(SceneObject? go);

    ICustomRaycast? GetCustomRaycast(SceneObject? go);

    ISkeletonAnimation? GetSkeletonAnimation(SceneObject? go);

    ILoopScroll? GetHorizontalLoopScroll(SceneObject? go);

    IReservedPlugin? GetReservedPlugin(SceneObject? go);

    ILoopScroll? GetVerticalLoopScroll(SceneObject? go);

    ISpriteAnimationPlayer? GetSpriteAnimation(SceneObject? go);

    IRichText? GetRichText(SceneObject? go);

    IDragAndClick? GetCanDragAndClick(SceneObject? go);

    IIgnoreRaycast? GetIgnoreRaycast(SceneObject? go);

    ILogSink? GetLogSink();
}

/// <summary>A raycast filter with a custom hit area.</summary>
public interface ICustomRaycast
{
    /// <summary>Binds the plug-in to its object.</summary>
    void Init(SceneObject? go);

    /// <summary>Lets go of the object.</summary>
    void Release();
}

/// <summary>A skeletal animation on a UI object: plays and queues animations by name and reports their events by name.</summary>
public interface ISkeletonAnimation
{
    void AddCompleteHand(Action<string>? callback);

    void pause();

    void AddAnimation(int track, string name, bool loop, float delay);

    void init(SceneObject? go);

    void Dispose();

    void AddStartHand(Action<string>? callback);

    void AddEndHand(Action<string>? callback);

    void proceed();

    void AddDisposeHand(Action<string>? callback);

    void SetAnimation(int track, string name, bool loop);

    void Release();
}

/// <summary>A pooled loop scroll view: what its facade may ask of it. Item indexes count from 0.</summary>
public interface ILoopScroll
{
    /// <summary>Sets the view up: its cell pools and what it learns of its content.</summary>
    void InitLoopRect();

    /// <summary>Called once for each new cell object, with the cell and its instance id.</summary>
    void SetInstanceFunc(Action<SceneObject, int>? func);

    /// <summary>Called whenever a cell is given an item, with the cell's instance id and the item index.</summary>
    void SetRenderFunc(Action<int, int>? func);

    /// <summary>One past the last live item index.</summary>
    int GetItemTypeEnd();

    /// <summary>Whether the content is longer than the viewport along the scroll axis.</summary>
    bool IsFullFill();

    /// <summary>The number of items (negative: no end).</summary>
    int GetTotalCount();

    /// <summary>Shows the list from its first item.</summary>
    void GotoTop();

    /// <summary>Shows the last items, the last one at the viewport's far edge.</summary>
    void GotoBottom();

    /// <summary>Shows the list from the item <paramref name="index"/>.</summary>
    void GotoIndex(int index);

    /// <summary>Sets the number of items; the cells follow on the next refill, refresh or frame.</summary>
    void SetItemCount(int count);

    /// <summary>Gives the live cells their items again (when not forced, only while the view is active).</summary>
    void RefreshLoopRect(bool force);

    /// <summary>Gives the live cells the items from <paramref name="offset"/> on.</summary>
    void ReFill(int offset);

    /// <summary>Gives every cell back and sets the counts to 0.</summary>
    void ClearLoopRect();

    /// <summary>Clears the view and destroys its resting cells and pools.</summary>
    void ReleaseLoopRect();

    /// <summary>Sets the behaviour at the ends: 0 unrestricted, 1 elastic, 2 clamped.</summary>
    void SetMovementType(int type);
}

/// <summary>A sprite-sheet animation player: drives the first sprite-sheet animator on its object or below it.</summary>
public interface ISpriteAnimationPlayer
{
    void Stop();

    /// <summary>Removes the animator it drives; afterwards the other operations do nothing.</summary>
    void Release();

    /// <summary>Plays the animation once from its start.</summary>
    void PlayOnce();

    void SetSpeed(int speed);

    /// <summary>Binds to the first sprite-sheet animator on the object or below it; with none every other operation does nothing.</summary>
    void init(SceneObject? go);
}

/// <summary>A marker that lets a UI object be dragged and clicked through.</summary>
public interface IDragAndClick
{
    /// <summary>Binds the plug-in to its object.</summary>
    void Init(SceneObject? go);

    /// <summary>Lets go of the object.</summary>
    void Release();
}

/// <summary>A marker that takes a UI object out of raycasts.</summary>
public interface IIgnoreRaycast
{
    /// <summary>Binds the plug-in to its object.</summary>
    void Init(SceneObject? go);

    /// <summary>Lets go of the object.</summary>
    void Release();
}
