namespace Engine.UI;

/// <summary>A layout controller that places its children; a layout rebuild starts at the topmost group of a chain.</summary>
public interface ILayoutGroup : ILayoutController
{
}
