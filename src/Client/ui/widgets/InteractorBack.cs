using Engine.UI;

/// <summary>A plain graphic for authored screens: a rectangle in its colour, hit by raycasts over it.</summary>
public class InteractorBack : Graphic
{
}
