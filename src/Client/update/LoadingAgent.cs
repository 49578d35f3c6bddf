using System.Globalization;
using Client.Update;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace OrvAppLancher.Loading;

/// <summary>
/// The launcher loading screen, from the first frame of the launcher scene until the game's main component takes
/// over: a progress bar with a percentage, a tip line, a warning panel with one confirm button and a contact-us image,
/// built from the built-in loading resource chosen by app tag and channel. Its object "LoadingScene" survives the
/// change of scene, where the in-game loading view takes it over by name. The statics do nothing without an instance.
/// </summary>
public sealed class LoadingAgent
{
    /// <summary>Name of the loading resource.</summary>
    public const string Default_Prefab = "update";

    /// <summary>First path segment of every lookup.</summary>
    public const string Default_Path = "games";

    /// <summary>App segment of the last fallback.</summary>
    public const string Default_App = "default";

    /// <summary>Name of the background sprite.</summary>
    public const string Default_LoadingImg = "loading";

    /// <summary>Name given to the screen's object.</summary>
    public const string Loading_Name = "LoadingScene";

    /// <summary>The prefix of every warning written to the engine log.</summary>
    public const string WarningLogPrefix = "错误信息:";

    internal static LoadingAgent? _instance;

    internal LoadingUI? _UI;

    internal static LoadingAgent? Instance => _instance;

    /// <summary>Makes the one instance and builds its screen; does nothing when an instance exists.</summary>
    public static void Initilize(string loadingUIName, string appTag, string channelId)
    {
        if (_instance != null)
            return;
        _instance = new LoadingAgent();
        _instance.init(loadingUIName, appTag, channelId);
    }

    public static void ShowProgress(float p, string? tips) => _instance?.onProgress(p, tips);

    public static void ShowTips(string? tips) => _instance?._UI?.RefreshUI(tips);

    /// <summary>Logs the warning as an error, then shows it with its confirm action.</summary>
    public static void ShowWarring(string? wtips, Action? handle)
    {
        if (_instance == null)
            return;
        EngineLog.LogError(WarningLogPrefix + wtips);
        _instance.onWarning(wtips, handle);
    }

    public static void doContact(Action? handle) => _instance?.onContact(handle);

    /// <summary>Drops the screen's references (its object stays in the scene as it is) and forgets the instance.</summary>
    public static void Release()
    {
        LoadingAgent? agent = _instance;
        if (agent == null)
            return;
        agent._UI?.Dispose();
        _instance = null;
    }

    public void init(string loadingUIName, string appTag, string channelId) => initView(loadingUIName, appTag, channelId);

    public void initView(string loadingUIName, string appTag, string channelId)
    {
        _UI = new LoadingUI();
        _UI.init(loadingUIName, appTag, channelId);
    }

    public void onProgress(float p, string? tips) => _UI?.RefreshUI(p, string.IsNullOrEmpty(tips) ? "" : tips);

    public void refreshUI(float p, string? tips) => _UI?.RefreshUI(p, tips);

    public void onTips(string? tips) => _UI?.RefreshUI(tips);

    public void onWarning(string? wtips, Action? handle) => _UI?.warning(wtips, handle);

    public void onContact(Action? handle) => _UI?.contact(handle);

    public void onClose() => _UI?.Active(false);

    public void activeUI(bool isActive) => _UI?.Active(isActive);

    public bool isActive() => _UI?.IsActive() ?? false;

    internal static void ResetForTests() => _instance = null;

    /// <summary>
    /// The built screen. Without a loading object (no resource found) every operation does nothing, and a warning is
    /// only logged.
    /// </summary>
    public sealed class LoadingUI
    {
        /// <summary>The lowest value the bar shows.</summary>
        public const float DefaultProcess = 0.024f;

        internal SceneObject? _mObj;
        internal Text? _percentText;
        internal Image? _contactusImg;
        internal Slider? _fill1;
        internal Text? _text;
        internal Text? _warningTips;
        internal Button? _btn;
        private readonly WarningConfirm _warningConfirm = new();
        internal Action? _contactConfirmHandle;
        internal SceneObject? _mWarningObj;
        internal string _mAppTag = "vord";
        internal string _mChannelId = "999998";
        internal float _defaultProcess = DefaultProcess;

        // Counts the warnings shown, so a press can tell whether its action put up a new one.

        /// <summary>
        /// Instantiates the loading resource (inactive), and when there is one names it, marks it to survive scene
        /// changes, builds the view and shows it reset.
        /// </summary>
        public void init(string loadingUIName, string appTag, string channelId)
        {
            _mAppTag = appTag;
            _mChannelId = channelId;
            Prefab? prefab = getLoadingPrefab();
            if (prefab == null)
                return;
            SceneObject copy = EngineObject.Instantiate(prefab);
            copy.SetActive(false);
            _mObj = copy;
            copy.name = loadingUIName;
            EngineObject.DontDestroyOnLoad(copy);
            EnsurePointerInput(copy);
            buildUI();
            Active(true);
        }

        /// <summary>
        /// Gives the screen what its buttons need to be clicked before the scripts run: a raycaster on its canvas and an
        /// event system (kept across scenes; the scripts use it when they find one). Without them a warning's confirm
        /// button, the only way on after a failed version check, could never be pressed.
        /// </summary>
        internal static void EnsurePointerInput(SceneObject screen)
        {
            if (screen.GetComponent<Canvas>() != null && screen.GetComponent<GraphicRaycaster>() == null)
                screen.AddComponent<GraphicRaycaster>();
            if (EventSystem.current != null)
                return;
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            EngineObject.DontDestroyOnLoad(events);
        }

        /// <summary>"games/{app tag}/{channel}/{absPath}".</summary>
        public string getPathByAppInfo(string absPath) =>
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", Default_Path, _mAppTag, _mChannelId, absPath);

        /// <summary>"games/{app tag}/{absPath}".</summary>
        public string getAppDefultPath(string absPath) =>
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", Default_Path, _mAppTag, absPath);

        /// <summary>"games/default/{absPath}".</summary>
        public string getDefultPath(string absPath) =>
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", Default_Path, Default_App, absPath);

        private string[] Lookup(string name) => [getPathByAppInfo(name), getAppDefultPath(name), getDefultPath(name)];

        /// <summary>
        /// The loading resource from the first of the three paths that holds any resource of that name; null when none
        /// does or when that first one is not a prefab.
        /// </summary>
        public Prefab? getLoadingPrefab()
        {
            foreach (string path in Lookup(Default_Prefab))
            {
                object? resource = BuiltinResources.Load(path);
                if (resource != null)
                    return resource as Prefab;
            }
            return null;
        }

        /// <summary>The sprite from the first of the three paths that has one; null when none does.</summary>
        public Sprite? getSprite(string absPath)
        {
            foreach (string path in Lookup(absPath))
            {
                Sprite? sprite = BuiltinResources.Load<Sprite>(path);
                if (sprite != null)
                    return sprite;
            }
            return null;
        }

        /// <summary>Finds the parts under the loading object, sets the background, resets, wires the clicks, hides the warning.</summary>
        public void buildUI()
        {
            if (_mObj == null)
                return;
            Transform root = _mObj.transform;
            _fill1 = root.Find("Loading/Slider")?.sceneObject.GetComponent<Slider>();
            _text = root.Find("Loading/Slider/Tips")?.sceneObject.GetComponent<Text>();
            _percentText = root.Find("Loading/Slider/percentageLbl")?.sceneObject.GetComponent<Text>();
            _contactusImg = root.Find("Loading/contactus")?.sceneObject.GetComponent<Image>();
            Image? back = root.Find("Loading/BackImage")?.sceneObject.GetComponent<Image>();
            if (back != null)
                back.sprite = getSprite(Default_LoadingImg);
            Reset();
            _mWarningObj = root.Find("Loading/warning")?.sceneObject;
            if (_mWarningObj != null)
            {
                _warningTips = _mWarningObj.transform.Find("bg/wTips")?.sceneObject.GetComponent<Text>();
                SceneObject? button = _mWarningObj.transform.Find("bg/btnGrid/wBtn")?.sceneObject;
                _btn = button?.GetComponent<Button>();
                if (_btn != null)
                    _btn.onClick.AddListener(onWBtnClick);
                else if (button != null)
                    LoadingViewWidgets.SetClick(button, onWBtnClick);
            }
            if (_contactusImg != null)
                LoadingViewWidgets.SetClick(_contactusImg.gameObject, () => onContactImgBtnClick(_contactusImg.gameObject));
            _mWarningObj?.SetActive(false);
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

        /// <summary>Shows the screen (reset) when it is hidden and sets the tip line.</summary>
        public void RefreshUI(string? tips)
        {
            if (_mObj == null)
                return;
            if (!_mObj.activeSelf)
                Active(true);
            if (_text != null)
                _text.text = tips ?? "";
        }

        /// <summary>
        /// Shows the screen (reset) when it is hidden, sets a non-empty tip, sets the bar to p but not below its lowest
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

        /// <summary>Sets the tip line without showing the screen.</summary>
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
        public void actionWaring(bool isActive) => _mWarningObj?.SetActive(isActive);

        /// <summary>
        /// The warning button: runs the pending action if there is one, hides the panel and clears the action. When the
        /// action itself showed a new warning (a retry that failed at once), that warning stays up with its own action.
        /// </summary>
        public void onWBtnClick()
        {
            if (!_warningConfirm.Press())
                return;
            actionWaring(false);
        }

        /// <summary>Stores the action a click on the contact image runs once.</summary>
        public void contact(Action? handle) => _contactConfirmHandle = handle;

        /// <summary>The contact image: runs the stored action if there is one, then clears it.</summary>
        public void onContactImgBtnClick(SceneObject? listener)
        {
            Action? handle = _contactConfirmHandle;
            _contactConfirmHandle = null;
            try
            {
                handle?.Invoke();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        /// <summary>
        /// Removes the warning button's click handlers and drops the view's references; the loading object stays in the
        /// scene as it is, for the in-game loading view to take over.
        /// </summary>
        public void Dispose()
        {
            _btn?.onClick.RemoveAllListeners();
            if (_btn == null && _mWarningObj?.transform.Find("bg/btnGrid/wBtn")?.sceneObject is SceneObject relay
                && relay.GetComponent<LoadingClickRelay>() is LoadingClickRelay click)
                click.onClick = null;
            _mWarningObj = null;
            _fill1 = null;
            _text = null;
            _mObj = null;
            _percentText = null;
            _btn = null;
            _warningConfirm.Clear();
            _warningTips = null;
        }
    }
}
