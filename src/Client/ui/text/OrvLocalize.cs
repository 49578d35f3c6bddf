using Client.App;
using Engine;
using Engine.UI;
using OrvEvent;

namespace OrvUI;

/// <summary>
/// A localised label: it asks the host's localiser to apply its key (or the label's first text) on its first frame,
/// whenever it is enabled again and whenever the application's language changes; the answer comes in through
/// <see cref="value"/>.
/// </summary>
public class OrvLocalize : UIBehaviour
{
    private string? _key = "";
    private bool _started;
    private readonly AppEventHandler _onLanguageChange;

    public OrvLocalize()
    {
        _onLanguageChange = OnLanguageChange;
    }

    public static OrvLocalize Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<OrvLocalize>() ?? go.AddComponent<OrvLocalize>();
    }

    public void SetKey(string? key) => _key = key;

    public string? key
    {
        get => _key;
        set => _key = value;
    }

    /// <summary>Writes a localised text into the label (or the input field whose text this label is); "" is ignored.</summary>
    public string? value
    {
        set
        {
            if (string.IsNullOrEmpty(value) || GetComponent<Graphic>() is not Text label)
                return;
            var input = UISupport.GetComponentInParent<InputField>(label.sceneObject);
            if (input != null && ReferenceEquals(input.textComponent, label))
                input.text = value;
            else
                label.text = value;
        }
    }

    private void Refresh()
    {
        if (string.IsNullOrEmpty(_key) && GetComponent<Text>() is { } label)
            _key = label.text;
        if (!string.IsNullOrEmpty(_key))
            UISupport.TextLocalize(_key, transform);
    }

    private void OnLanguageChange(TriggerEventArgs args) => Refresh();

    private void Start()
    {
        _started = true;
        Refresh();
        GlobalEventDispatcher.Instance.AddListener(AppEventNames.LanguageChange, _onLanguageChange);
    }

    private void OnEnable()
    {
        if (_started)
            Refresh();
    }

    private void OnDestroy()
    {
        if (_started)
            GlobalEventDispatcher.Instance.RemoveListener(AppEventNames.LanguageChange, _onLanguageChange);
    }
}
