using Engine;

namespace OrvUI;

/// <summary>
/// A component beside a list that takes part in its set-up: told once before the items exist, once per item made,
/// and subscribing its own <see cref="OnUpdateItem"/> to the list's update event.
/// </summary>
public interface IInfiniteScrollSetup
{
    /// <summary>Called once per initialisation, before any item exists.</summary>
    void OnPostSetupItems();

    /// <summary>Called once per item made, after it was activated.</summary>
    void OnInitItem(SceneObject item);

    /// <summary>The handler the component adds to the list's update event.</summary>
    void OnUpdateItem(int itemIndex, int dataIndex, SceneObject item);
}
