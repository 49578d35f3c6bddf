using Client.Update;
using Engine;
using Engine.UI;

namespace Client.Tests.Update;

/// <summary>A loading object in the shape the loading resource has, with read-outs of what it shows.</summary>
internal sealed class LoadingSceneFixture
{
    public LoadingSceneFixture(string name = "LoadingScene", bool backImage = true)
    {
        Root = new SceneObject(name);
        Root.AddComponent<RectTransform>();
        SceneObject loading = Child(Root, "Loading");
        SceneObject sliderObj = Child(loading, "Slider");
        Slider = sliderObj.AddComponent<Slider>();
        Tips = Child(sliderObj, "Tips").AddComponent<Text>();
        Percent = Child(sliderObj, "percentageLbl").AddComponent<Text>();
        if (backImage)
            Back = Child(loading, "BackImage");
        Warning = Child(loading, "warning");
        SceneObject bg = Child(Warning, "bg");
        WarningText = Child(bg, "wTips").AddComponent<Text>();
        Button = Child(Child(bg, "btnGrid"), "wBtn");
        // Values the view must overwrite when it takes the object over.
        Slider.value = 0.7f;
        Percent.text = "70%";
        Tips.text = "launcher tip";
    }

    public SceneObject Root { get; }

    public Slider Slider { get; }

    public Text Tips { get; }

    public Text Percent { get; }

    public SceneObject? Back { get; }

    public SceneObject Warning { get; }

    public Text WarningText { get; }

    public SceneObject Button { get; }

    /// <summary>What the view shows: (active, bar, percentage, tip).</summary>
    public (bool, float, string, string) Shown => (Root.activeSelf, Slider.value, Percent.text, Tips.text);

    /// <summary>Presses the warning button as a pointer click would.</summary>
    public void ClickWarningButton() => Button.GetComponent<LoadingClickRelay>()!.onClick!();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, parent.transform);
        child.AddComponent<RectTransform>();
        return child;
    }
}

/// <summary>A background facade that records the sprite names it is given.</summary>
internal sealed class RecordingBackImage : Component, ILoadingBackImage
{
    public List<string> Names { get; } = [];

    public void setImageByName(string name) => Names.Add(name);
}
