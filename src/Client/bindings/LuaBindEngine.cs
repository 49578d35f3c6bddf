/*
 * Offers the engine's types to Lua scripts as an ordered list of registration delegates, each
 * taking the pointer of a Lua state. LuaBindEngine.GetBindList sets the order; the static classes
 * after it tie a host type to its script path through LuaType, and their reg methods are entries
 * of that list. Members, Exclude, ReadOnly and Constructible narrow what a script gets of a type.
 * Transform's Rotate is written by hand, because its overloads must be told apart by the count and
 * kind of the arguments. A new type needs both its class and a list entry, placed after its
 * ancestors.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using LuaBinding;

namespace Bindings;

/// <summary>
/// Order 0, the engine list: the scene graph, the value kinds, time, screen, stored settings, the log, the
/// application, cameras, rays, layer masks and raycast hits, input and the rendering resources, under the type paths "Engine.*", followed by
/// the engine UI list. Ancestors come before the types that derive from them, so that every type finds its parent
/// when it is closed.
/// </summary>
public sealed class LuaBindEngine : ILuaBindList
{
    /// <summary>
    /// LuaBindEngineUI answers 1, so the two lists hold distinct places. The UI types close with
    /// Engine.Behaviour as their parent, and that type, with Component and EngineObject above it,
    /// is registered by this list; the lower number must stay here if the numbers change.
    /// </summary>
    public int Order => 0;

    /// <summary>
    /// Builds a new array on each call, so a caller may alter its result without touching the next
    /// one. The order carries meaning: EngineObject, Component, Behaviour, Transform and
    /// RectTransform stand in that sequence, and Texture stands before Texture2D and RenderTexture.
    /// LuaEngineMaths.Install comes after the vector, quaternion and colour entries. Enumerations
    /// have no binding class, so a lambda passes the type and its path to LuaEnumRegistration; a
    /// nested one, such as RectTransform.Axis, follows the type its path lies under. The UI entries
    /// are spread in last, when Behaviour and Transform are already registered.
    /// </summary>
    public Action<IntPtr>[] GetBindList() =>
    [
        Lua_Engine_EngineObject.reg,
        Lua_Engine_Component.reg,
        Lua_Engine_Behaviour.reg,
        Lua_Engine_Transform.reg,
        Lua_Engine_RectTransform.reg,
        L => LuaEnumRegistration.Register(L, typeof(RectTransform.Axis), "Engine.RectTransform.Axis"),
        L => LuaEnumRegistration.Register(L, typeof(RectTransform.Edge), "Engine.RectTransform.Edge"),
        Lua_Engine_SceneObject.reg,
        Lua_Engine_Scene.reg,
        L => LuaEnumRegistration.Register(L, typeof(Space), "Engine.Space"),
        L => LuaEnumRegistration.Register(L, typeof(SendMessageOptions), "Engine.SendMessageOptions"),
        Lua_Engine_Vector2.reg,
        Lua_Engine_Vector3.reg,
        Lua_Engine_Vector4.reg,
        Lua_Engine_Quaternion.reg,
        Lua_Engine_Color.reg,
        LuaEngineMaths.Install,
        Lua_Engine_Rect.reg,
        Lua_Engine_Color32.reg,
        Lua_Engine_Time.reg,
        Lua_Engine_Screen.reg,
        L => LuaEnumRegistration.Register(L, typeof(ScreenOrientation), "Engine.ScreenOrientation"),
        Lua_Engine_SleepTimeout.reg,
        Lua_Engine_StoredSettings.reg,
        Lua_Engine_EngineLog.reg,
        L => LuaEnumRegistration.Register(L, typeof(LogType), "Engine.LogType"),
        Lua_Engine_Application.reg,
        L => LuaEnumRegistration.Register(L, typeof(RuntimePlatform), "Engine.RuntimePlatform"),
        L => LuaEnumRegistration.Register(L, typeof(NetworkReachability), "Engine.NetworkReachability"),
        Lua_Engine_Vector2Int.reg,
        Lua_Engine_Vector3Int.reg,
        Lua_Engine_Bounds.reg,
        Lua_Engine_Plane.reg,
        Lua_Engine_Ray.reg,
        Lua_Engine_LayerMask.reg,
        Lua_Engine_RaycastHit.reg,
        Lua_Engine_Mathf.reg,
        Lua_Engine_Random.reg,
        Lua_Engine_Camera.reg,
        L => LuaEnumRegistration.Register(L, typeof(CameraClearFlags), "Engine.CameraClearFlags"),
        Lua_Engine_SceneManager.reg,
        Lua_Engine_AsyncOperation.reg,
        Lua_Engine_Input.reg,
        L => LuaEnumRegistration.Register(L, typeof(KeyCode), "Engine.KeyCode"),
        Lua_Engine_Touch.reg,
        L => LuaEnumRegistration.Register(L, typeof(TouchPhase), "Engine.TouchPhase"),
        Lua_Engine_InputEvent.reg,
        L => LuaEnumRegistration.Register(L, typeof(InputEventKind), "Engine.InputEventKind"),
        Lua_Engine_KeyEvent.reg,
        Lua_Engine_Texture.reg,
        Lua_Engine_Texture2D.reg,
        Lua_Engine_RenderTexture.reg,
        L => LuaEnumRegistration.Register(L, typeof(TextureFormat), "Engine.TextureFormat"),
        L => LuaEnumRegistration.Register(L, typeof(RenderTextureFormat), "Engine.RenderTextureFormat"),
        Lua_Engine_Sprite.reg,
        L => LuaEnumRegistration.Register(L, typeof(SpriteMeshType), "Engine.SpriteMeshType"),
        Lua_Engine_Material.reg,
        Lua_Engine_Shader.reg,
        Lua_Engine_TextAsset.reg,
        .. LuaBindEngineUI.Types,
    ];
}

// ---- the scene graph

[LuaType(typeof(EngineObject), "Engine.EngineObject",
    Members = ["name", "GetInstanceID", "IsDestroyed", "IsAlive", "Destroy", "DestroyImmediate", "DontDestroyOnLoad", "Instantiate"])]
public static partial class Lua_Engine_EngineObject { }

[LuaType(typeof(Component), "Engine.Component",
    Members = ["sceneObject", "gameObject", "transform", "tag", "CompareTag", "GetComponent", "SendMessage"])]
public static partial class Lua_Engine_Component { }

[LuaType(typeof(Behaviour), "Engine.Behaviour", Constructible = false, Members = ["enabled", "isActiveAndEnabled"])]
public static partial class Lua_Engine_Behaviour { }

[LuaType(typeof(Transform), "Engine.Transform", Constructible = false,
    Members = ["hasChanged", "localPosition", "localRotation", "localScale", "localEulerAngles", "position", "rotation",
        "eulerAngles", "lossyScale", "forward", "right", "up", "SetPositionAndRotation", "SetLocalPositionAndRotation",
        "Rotate", "RotateAround", "LookAt", "TransformPoint", "InverseTransformPoint", "TransformDirection",
        "InverseTransformDirection", "TransformVector", "InverseTransformVector", "parent", "root", "childCount",
        "GetChild", "SetParent", "DetachChildren", "IsChildOf", "GetSiblingIndex", "SetSiblingIndex",
        "SetAsFirstSibling", "SetAsLastSibling", "Find", "FindDeep"])]
public static unsafe partial class Lua_Engine_Transform
{
    /// <summary>
    /// Rotate by shape, not by the generic type match, under which a number after a vector matches the space
    /// enumeration before the angle: (eulers), (x, y, z [, space]), (axis, angle [, space]). Euler angles relative to
    /// a chosen space are given as three numbers.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static int Rotate(IntPtr L)
    {
        // Slot 1 holds the transform the script calls on, so the script's own arguments begin at
        // slot 2. When that slot gives no Transform, the method ends here with the result of
        // SelfFail, and neither the argument count nor the other slots are looked at.
        if (!LuaStack.TrySelf<Transform>(L, out var self))
            return LuaStack.SelfFail<Transform>(L);
        // Native code enters this method through a cdecl function pointer, and a managed exception
        // must not leave a method marked UnmanagedCallersOnly, as that would bring the process
        // down. The block therefore covers the reading of the arguments as well as the call to the
        // host's Rotate, since either may throw.
        try
        {
            // The count includes the transform itself: t:Rotate(0, 90, 0) gives 4, and t:Rotate(v)
            // gives 2. Only a count of 4 is ambiguous, as it fits both (x, y, z) and (axis, angle,
            // space); the kind test on slots 2 to 4 decides, and a vector in slot 2 makes it fail.
            // A count of 5 is accepted only with three numbers, followed by a space in slot 5. The
            // numeric branch must stay ahead of the plain count == 4 branch, which would otherwise
            // take the numbers too. Counts of 1 or above 5 end in NoOverload.
            int count = LuaStack.ArgCount(L);
            bool byNumbers = count >= 4 && LuaStack.MatchTypes(L, 4, 2, s_threeNumbers);
            if (count == 2)
                self.Rotate(LuaEngineValues.CheckVector3(L, 2));
            else if (count == 3)
                self.Rotate(LuaEngineValues.CheckVector3(L, 2), LuaStack.CheckSingle(L, 3));
            else if (count == 4 && byNumbers)
                self.Rotate(LuaStack.CheckSingle(L, 2), LuaStack.CheckSingle(L, 3), LuaStack.CheckSingle(L, 4));
            else if (count == 4)
                self.Rotate(LuaEngineValues.CheckVector3(L, 2), LuaStack.CheckSingle(L, 3), LuaStack.CheckEnum<Space>(L, 4, "Rotate"));
            else if (count == 5 && byNumbers)
                self.Rotate(LuaStack.CheckSingle(L, 2), LuaStack.CheckSingle(L, 3), LuaStack.CheckSingle(L, 4), LuaStack.CheckEnum<Space>(L, 5, "Rotate"));
            else
                return LuaStack.NoOverload(L, "Rotate");
        }
        catch (Exception e)
        {
            // Whatever ReportError returns goes back to Lua as the result of the call, and the
            // success flag below is not pushed. C# evaluates the arguments before it enters the
            // host's Rotate, so when a slot fails its check the rotation has not been applied:
            // with a good axis but a bad angle, the transform stays as it was.
            return LuaStack.ReportError(L, e);
        }
        // The five branches that call the host's Rotate meet here, while the self failure, the
        // missing overload and the exception have each returned by their own way. The true is a
        // flag that the call went through; Rotate yields no value of its own to push after it.
        // Font's FromFile_s keeps the same form, with the flag first and its value second.
        LuaStack.PushTrue(L);
        // A function called by Lua returns the number of values it leaves on top of the stack as
        // results. One value was pushed, the flag, so the answer is 1; a push added above needs
        // this number raised with it, or the script side receives the wrong values.
        return 1;
    }

    /// <summary>
    /// The kinds expected in slots 2, 3 and 4 when Euler angles come as separate numbers; they
    /// agree with the three CheckSingle reads in the numeric branches of Rotate. The array is kept
    /// in a static field so that a rotation called every frame does not allocate a new one each
    /// time. Calls share it, so its entries must not be changed.
    /// </summary>
    private static readonly Type[] s_threeNumbers = [typeof(float), typeof(float), typeof(float)];
}

// The UI rectangle; its corner queries fill a host array, which a script's table cannot receive, so they stay out.
[LuaType(typeof(RectTransform), "Engine.RectTransform", Constructible = false,
    Members = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition", "anchoredPosition3D", "offsetMin",
        "offsetMax", "rect", "SetSizeWithCurrentAnchors", "SetInsetAndSizeFromParentEdge", "ForceUpdateRectTransforms"])]
public static partial class Lua_Engine_RectTransform { }

[LuaType(typeof(SceneObject), "Engine.SceneObject",
    Members = ["name", "transform", "activeSelf", "activeInHierarchy", "layer", "tag", "CompareTag", "scene", "SetActive",
        "AddComponent", "GetComponent", "GetComponents", "GetComponentInChildren", "GetComponentsInChildren",
        "GetComponentInParent", "SendMessage", "Find"])]
public static partial class Lua_Engine_SceneObject { }

[LuaType(typeof(Engine.Scene), "Engine.Scene", Constructible = false, Members = ["name", "isLoaded", "rootCount", "GetRootObjects"])]
public static partial class Lua_Engine_Scene { }

// ---- value kinds: statics and constructors from the host, instance members and operators in LuaEngineValues

[LuaType(typeof(Vector2), "Engine.Vector2",
    Members = ["zero", "one", "up", "down", "left", "right", "positiveInfinity", "negativeInfinity", "Dot", "Distance",
        "Lerp", "LerpUnclamped", "MoveTowards", "Angle", "SignedAngle", "Perpendicular", "Min", "Max", "ClampMagnitude",
        "Reflect"])]
public static partial class Lua_Engine_Vector2 { }

[LuaType(typeof(Vector3), "Engine.Vector3",
    Members = ["zero", "one", "up", "down", "left", "right", "forward", "back", "positiveInfinity", "negativeInfinity",
        "Dot", "Cross", "Distance", "Lerp", "LerpUnclamped", "MoveTowards", "Angle", "SignedAngle", "Min", "Max",
        "ClampMagnitude", "Project", "ProjectOnPlane", "Reflect"])]
public static partial class Lua_Engine_Vector3 { }

[LuaType(typeof(Vector4), "Engine.Vector4", Members = ["zero", "one", "Dot", "Distance", "Lerp", "LerpUnclamped", "MoveTowards", "Min", "Max"])]
public static partial class Lua_Engine_Vector4 { }

[LuaType(typeof(Quaternion), "Engine.Quaternion",
    Members = ["identity", "Euler", "AngleAxis", "LookRotation", "FromToRotation", "Inverse", "Dot", "Angle", "Slerp",
        "SlerpUnclamped", "Lerp", "LerpUnclamped", "RotateTowards"])]
public static partial class Lua_Engine_Quaternion { }

[LuaType(typeof(Color), "Engine.Color",
    Members = ["white", "black", "red", "green", "blue", "yellow", "cyan", "magenta", "gray", "grey", "clear", "Lerp",
        "LerpUnclamped", "HSVToRGB"])]
public static partial class Lua_Engine_Color { }

// Host value objects: a rectangle and a byte colour travel as userdata holding a copy.
[LuaType(typeof(Rect), "Engine.Rect",
    Members = ["zero", "MinMaxRect", "Set", "x", "y", "width", "height", "position", "size", "center", "min", "max",
        "xMin", "yMin", "xMax", "yMax", "Contains", "Overlaps"])]
public static partial class Lua_Engine_Rect { }

[LuaType(typeof(Color32), "Engine.Color32", Members = ["r", "g", "b", "a", "Lerp", "LerpUnclamped"])]
public static partial class Lua_Engine_Color32 { }

// ---- services

[LuaType(typeof(Engine.Time), "Engine.Time",
    Members = ["deltaTime", "unscaledDeltaTime", "smoothDeltaTime", "time", "timeAsDouble", "unscaledTime",
        "unscaledTimeAsDouble", "realtimeSinceStartup", "realtimeSinceStartupAsDouble", "frameCount", "timeScale",
        "maximumDeltaTime", "fixedDeltaTime", "targetFrameRate"])]
public static partial class Lua_Engine_Time { }

[LuaType(typeof(Screen), "Engine.Screen",
    Members = ["width", "height", "dpi", "fullScreen", "sleepTimeout", "orientation", "autorotateToPortrait",
        "autorotateToPortraitUpsideDown", "autorotateToLandscapeLeft", "autorotateToLandscapeRight", "SetResolution"])]
public static partial class Lua_Engine_Screen { }

[LuaType(typeof(SleepTimeout), "Engine.SleepTimeout")]
public static partial class Lua_Engine_SleepTimeout { }

[LuaType(typeof(StoredSettings), "Engine.StoredSettings",
    Members = ["GetInt", "GetFloat", "GetString", "SetInt", "SetFloat", "SetString", "HasKey", "DeleteKey", "DeleteAll", "Save"])]
public static partial class Lua_Engine_StoredSettings { }

[LuaType(typeof(EngineLog), "Engine.EngineLog",
    Members = ["Log", "LogWarning", "LogError", "LogAssertion", "LogFormat", "LogWarningFormat", "LogErrorFormat"])]
public static partial class Lua_Engine_EngineLog { }

// Scripts read the folders; only the host chooses them.
[LuaType(typeof(Application), "Engine.Application",
    Members = ["dataPath", "streamingAssetsPath", "persistentDataPath", "temporaryCachePath", "platform", "isEditor",
        "isMobilePlatform", "version", "productName", "identifier", "internetReachability", "OpenURL", "isPlaying",
        "isFocused", "isPaused", "Quit"],
    ReadOnly = ["dataPath", "streamingAssetsPath", "persistentDataPath", "temporaryCachePath"])]
public static partial class Lua_Engine_Application { }

// ---- maths beyond the value tables: host values and static helpers

[LuaType(typeof(Vector2Int), "Engine.Vector2Int")]
public static partial class Lua_Engine_Vector2Int { }

[LuaType(typeof(Vector3Int), "Engine.Vector3Int")]
public static partial class Lua_Engine_Vector3Int { }

[LuaType(typeof(Bounds), "Engine.Bounds")]
public static partial class Lua_Engine_Bounds { }

[LuaType(typeof(Plane), "Engine.Plane")]
public static partial class Lua_Engine_Plane { }

[LuaType(typeof(Ray), "Engine.Ray")]
public static partial class Lua_Engine_Ray { }

[LuaType(typeof(LayerMask), "Engine.LayerMask", Members = ["value", "NameToLayer", "LayerToName", "GetMask"])]
public static partial class Lua_Engine_LayerMask { }

[LuaType(typeof(RaycastHit), "Engine.RaycastHit", Constructible = false,
    Members = ["point", "normal", "distance", "transform"])]
public static partial class Lua_Engine_RaycastHit { }

[LuaType(typeof(Mathf), "Engine.Mathf")]
public static partial class Lua_Engine_Mathf { }

[LuaType(typeof(EngineRandom), "Engine.Random")]
public static partial class Lua_Engine_Random { }

// ---- cameras and scenes

[LuaType(typeof(Camera), "Engine.Camera", Constructible = false)]
public static partial class Lua_Engine_Camera { }

// Scene builders are the host's: scripts load and query scenes.
[LuaType(typeof(SceneManager), "Engine.SceneManager", Exclude = ["RegisterScene"])]
public static partial class Lua_Engine_SceneManager { }

[LuaType(typeof(AsyncOperation), "Engine.AsyncOperation", Constructible = false)]
public static partial class Lua_Engine_AsyncOperation { }

// ---- input: the polled state, touches, and the events the platform feeds in

// The input source is the platform's wiring: scripts read the state it feeds.
[LuaType(typeof(Input), "Engine.Input", Exclude = ["source"])]
public static partial class Lua_Engine_Input { }

[LuaType(typeof(Touch), "Engine.Touch")]
public static partial class Lua_Engine_Touch { }

[LuaType(typeof(InputEvent), "Engine.InputEvent")]
public static partial class Lua_Engine_InputEvent { }

[LuaType(typeof(KeyEvent), "Engine.KeyEvent")]
public static partial class Lua_Engine_KeyEvent { }

// ---- rendering resources

[LuaType(typeof(Texture), "Engine.Texture", Constructible = false)]
public static partial class Lua_Engine_Texture { }

[LuaType(typeof(Texture2D), "Engine.Texture2D")]
public static partial class Lua_Engine_Texture2D { }

[LuaType(typeof(RenderTexture), "Engine.RenderTexture")]
public static partial class Lua_Engine_RenderTexture { }

[LuaType(typeof(Sprite), "Engine.Sprite")]
public static partial class Lua_Engine_Sprite { }

[LuaType(typeof(Material), "Engine.Material")]
public static partial class Lua_Engine_Material { }

[LuaType(typeof(Shader), "Engine.Shader", Exclude = ["Register"])]
public static partial class Lua_Engine_Shader { }

[LuaType(typeof(TextAsset), "Engine.TextAsset")]
public static partial class Lua_Engine_TextAsset { }
