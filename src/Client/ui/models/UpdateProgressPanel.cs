using System.Globalization;
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// A self-contained progress screen for a content update, built from the built-in template "platform/ui/update":
/// a bar, a percentage label and a tips line. Without the template, or after <see cref="Close"/>, it does nothing.
/// </summary>
public sealed class UpdateProgressPanel
{
    private const string TemplatePath = "platform/ui/update";

    // A progress float such as 0.53f is 52.99999... in percent; the guard keeps such values on their whole number
    // while 0.755 still truncates to 75 and 0.999 to 99.
    private const double PercentGuard = 1e-4;

    private static UpdateProgressPanel? s_instance;

    private SceneObject? _panel;
    private Image? _fill;
    private Text? _tips;
    private Text? _percentage;

    private UpdateProgressPanel()
    {
        var template = BuiltinResources.LoadPrefab(TemplatePath);
        if (template == null)
        {
            EngineLog.LogError("UpdateProgressPanel: the template " + TemplatePath + " is missing");
            return;
        }

        _panel = EngineObject.Instantiate(template);
        _panel.transform.localPosition = Vector3.zero;
        _fill = _panel.transform.Find("Loading/Slider/Fill Area/Fill1")?.sceneObject.GetComponent<Image>();
        _tips = _panel.transform.Find("Loading/Slider/Tips")?.sceneObject.GetComponent<Text>();
        _percentage = _panel.transform.Find("Loading/Slider/percentageLbl")?.sceneObject.GetComponent<Text>();
        if (_fill != null)
            _fill.fillAmount = 0f;
        if (_percentage != null)
            _percentage.text = "0%";
    }

    public static UpdateProgressPanel Instance => s_instance ??= new UpdateProgressPanel();

    /// <summary>The panel object; null without a template or after <see cref="Close"/>.</summary>
    public SceneObject? Panel => _panel;

    public void SetVisible(bool show)
    {
        if (EngineObject.IsAlive(_panel))
            _panel.SetActive(show);
    }

    public void SetTips(string text)
    {
        if (_tips != null)
            _tips.text = text;
    }

    public void SetProgress(string text, float progress)
    {
        // A progress of no number (a download of 0 of 0 bytes) shows as none at all.
        if (float.IsNaN(progress))
            progress = 0f;
        SetTips(text);
        if (_fill != null)
            _fill.fillAmount = progress;
        if (_percentage != null)
            _percentage.text = string.Format(CultureInfo.InvariantCulture, "{0}%", Percent(progress));
    }

    public void SetProgress(string text, int count, float progress) => SetProgress(text, progress);

    /// <summary>The whole percentage of a progress, truncated towards zero.</summary>
    public static int Percent(float progress) =>
        float.IsNaN(progress) ? 0 : (int)Math.Truncate(progress * 100.0 + PercentGuard * Math.Sign(progress));

    public void Close()
    {
        _fill = null;
        _tips = null;
        _percentage = null;
        if (EngineObject.IsAlive(_panel))
        {
            _panel.SetActive(false);
            EngineObject.Destroy(_panel);
        }

        _panel = null;
    }

    public void ShowWarning(int code, Action? handle)
    {
    }

    public void ShowMessage(string title, string text)
    {
    }

    public void ShowConfirm(string title, string text)
    {
    }

    public void ShowNotice(string text)
    {
    }

    /// <summary>Forgets the instance, for tests.</summary>
    public static void ResetForTests() => s_instance = null;
}
