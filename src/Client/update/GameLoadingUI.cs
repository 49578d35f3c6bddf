using System.Globalization;
using Client.App;
using Engine;
using Engine.UI;

namespace Client.Update;

/// <summary>
/// The view record of the in-game loading view, built over the loading object ("LoadingScene"): a progress bar with a
/// percentage, one tip line, a background image and a warning panel with one confirm button. Every show or hide
/// resets bar, percentage and tip; without a loading object every operation does nothing.
/// </summary>
public sealed class GameLoadingUI
{
    /// <summary>The lowest value the bar shows.</summary>
    public const float DefaultProcess = 0.024f;

    internal SceneObject? _mObj;
    internal Text? _percentText;
    internal Slider? _fill1;

    /// <summary>The background image facade, or null when the loading object has no "Loading/BackImage".</summary>
    public ILoadingBackImage? BackImage;

    internal Text? _text;
    internal Text? _warningTips;
    private readonly WarningConfirm _warningConfirm = new();
    internal SceneObject? _mWarningObj;
    internal float _defaultProcess = DefaultProcess;

    /// <summary>
    /// Takes over the loading object the launcher left, or instantiates the loading resource when there is none; marks
    /// it to survive scene changes and builds the view. The object's active state is left as it is.
    /// </summary>
    public void init()
    {
        SceneObject? obj = FindLoadingObject();
        if (obj == null)
        {
            Prefab? prefab = getLoadingPrefab(AppServices.Sdk.GetAppTag(), AppServices.Sdk.GetRealChannelId());
            if (prefab != null)
            {
                obj = EngineObject.Instantiate(prefab);
                obj.name = GameLoadingView.Loading_Name;
            }
        }
        if (obj == null)
            return;
        _mObj = obj;
        EngineObject.DontDestroyOnLoad(obj);
        buildUI();
    }

    // The launcher's screen may have been hidden before the hand-over; an inactive one is still taken over, so that
    // a second copy is never instantiated beside it.
    private static SceneObject? FindLoadingObject()
    {
        SceneObject? active = SceneObject.Find(GameLoadingView.Loading_Name);
        if (active != null)
            return active;
        foreach (SceneObject root in SceneManager.GetAllRootObjects())
        {
            if (root.name == GameLoadingView.Loading_Name)
                return root;
        }
        return null;
    }

    /// <summary>"games/{appTag}/{channel}/{absPath}".</summary>
    public static string getPathByAppInfo(string appTag, string channelId, string absPath) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", GameLoadingView.Default_Path, appTag, channelId, absPath);

    /// <summary>"games/{appTag}/{absPath}".</summary>
    public static string getAppDefultPath(string appTag, string absPath) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", GameLoadingView.Default_Path, appTag, absPath);

    /// <summary>"games/default/{absPath}".</summary>
    public static string getDefultPath(string absPath) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", GameLoadingView.Default_Path, GameLoadingView.Default_App, absPath);

    /// <summary>
    /// The loading resource "update" from the first of the app-and-channel, app and default paths that holds any
    /// resource of that name; null when none does or when that first one is not a prefab.
    /// </summary>
    public static Prefab? getLoadingPrefab(string appTag, string channelId)
    {
        string name = GameLoadingView.Default_Prefab;
        foreach (string path in new[] { getPathByAppInfo(appTag, channelId, name), getAppDefultPath(appTag, name), getDefultPath(name) })
        {
            object? resource = BuiltinResources.Load(path);
            if (resource != null)
                return resource as Prefab;
        }
        return null;
    }

    /// <summary>Finds the parts under the loading object, resets the bar and texts, wires the warning button, hides the panel.</summary>
    public void buildUI()
    {
        if (_mObj == null)
            return;
        Transform root = _mObj.transform;
        _fill1 = root.Find("Loading/Slider")?.sceneObject.GetComponent<Slider>();
        _text = root.Find("Loading/Slider/Tips")?.sceneObject.GetComponent<Text>();
        _percentText = root.Find("Loading/Slider/percentageLbl")?.sceneObject.GetComponent<Text>();
        Transform? back = root.Find("Loading/BackImage");
        if (back != null)
            BackImage = LoadingViewWidgets.BackImageOf(back.sceneObject);
        Reset();
        _mWarningObj = root.Find("Loading/warning")?.sceneObject;
        if (_mWarningObj != null)
        {
            _warningTips = _mWarningObj.transform.Find("bg/wTips")?.sceneObject.GetComponent<Text>();
            Transform? button = _mWarningObj.transform.Find("bg/btnGrid/wBtn");
            if (button != null)
                LoadingViewWidgets.SetClick(button.sceneObject, onWBtnClick);
            _mWarningObj.SetActive(false);
        }
    }

    private void Reset()
    {
        if (_fill1 != null)
            _fill1.value = _defaultProcess;
        if (_percentText != null)
            _percentText.text = "0%";
        if (_text != null)
            _text.text = "";
    }

    /// <summary>Shows or hides the loading object and always resets the bar, the percentage and the tip.</summary>
    public void Active(bool isActive)
    {
        if (_mObj == null)
            return;
        _mObj.SetActive(isActive);
        Reset();
    }

    /// <summary>Whether the loading object exists and is active.</summary>
    public bool IsActive() => _mObj != null && _mObj.activeSelf;

    /// <summary>Hides the warning panel, shows the view (reset) when it is hidden, and sets the tip line.</summary>
    public void RefreshUI(string? tips)
    {
        if (_mObj == null)
            return;
        if (_mWarningObj != null && _mWarningObj.activeSelf)
            _mWarningObj.SetActive(false);
        if (!_mObj.activeSelf)
            Active(true);
        if (_text != null)
            _text.text = tips ?? "";
    }

    /// <summary>
    /// Shows the view (reset) when it is hidden, sets a non-empty tip, sets the bar to p but not below its lowest
    /// value, and the percentage to p × 100 cut toward zero ("{0}%").
    /// </summary>
    public void RefreshUI(float p, string? tips)
    {
        if (_mObj == null)
            return;
        if (!_mObj.activeSelf)
            Active(true);
        if (!string.IsNullOrEmpty(tips))
            RefreshUI(tips);
        if (_fill1 != null)
            _fill1.value = p < _defaultProcess ? _defaultProcess : p;
        if (_percentText != null)
            _percentText.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(p * 100f));
    }

    /// <summary>Sets the tip line without showing the view.</summary>
    public void SetTips(string? tips)
    {
        if (_mObj == null || _text == null)
            return;
        _text.text = tips ?? "";
    }

    /// <summary>Shows the warning panel with the text; the action (the latest wins) runs when the button is pressed.</summary>
    public void warning(string? wtips, Action? handle)
    {
        if (_mObj == null)
            return;
        actionWaring(true);
        if (_warningTips != null)
            _warningTips.text = wtips ?? "";
        _warningConfirm.Shown(handle);
    }

    /// <summary>Shows or hides the warning panel.</summary>
    public void actionWaring(bool isActive)
    {
        if (_mWarningObj != null)
            _mWarningObj.SetActive(isActive);
    }

    /// <summary>
    /// The warning button: runs the pending action if there is one, hides the panel and clears the action. When the
    /// action itself showed a new warning (a retry that failed at once), that warning stays up with its own action.
    /// </summary>
    public void onWBtnClick()
    {
        if (_warningConfirm.Press())
            actionWaring(false);
    }

    /// <summary>Shows the named atlas sprite as the background, when a name is given and the background facade exists.</summary>
    public void SetBackImage(string? name)
    {
        if (name != null && BackImage != null)
            BackImage.setImageByName(name);
    }

    /// <summary>Hides the view, drops its parts and destroys the background facade and the loading object.</summary>
    public void Dispose()
    {
        Active(false);
        _percentText = null;
        _fill1 = null;
        _text = null;
        _mWarningObj = null;
        _warningTips = null;
        _warningConfirm.Clear();
        if (BackImage is EngineObject backImage)
            EngineObject.Destroy(backImage);
        BackImage = null;
        if (_mObj != null)
            EngineObject.Destroy(_mObj);
        _mObj = null;
    }
}
