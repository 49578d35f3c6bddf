using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>Shows a text shaped for Devanagari in the text component of a given object.</summary>
public class OrvHindiGlyph : Component
{
    public Text? hindiText;

    /// <summary>
    /// Takes the object's text component and writes the text shaped for Devanagari, as a label set for "in" (a text
    /// with a broken surrogate pair stays raw, logged); an object without one fails.
    /// </summary>
    public void change(SceneObject go, string text)
    {
        ArgumentNullException.ThrowIfNull(go);
        var label = go.GetComponent<Text>() ?? throw new InvalidOperationException(go.name + " has no text component");
        hindiText = label;
        label.text = OrvText.ShapeFor(text, "in");
    }
}
