using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using LuaBinding;

namespace Client.Script;

/// <summary>
/// UI helpers for scripts: typed component lookup by type name, parenting and cleaning, subtree alpha, layers,
/// colours as hex text, grid height and fit vectors, and the chat text tools (markup tests, placeholders, wrapping to a
/// pixel width with emoticons at a fixed width).
/// </summary>
public sealed partial class OrvAppUICSToLua
{
    private const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    private static readonly Regex FaceTag = new("<quad class=\"face_", Options);
    private static readonly Regex VoiceTag = new("<quad class=\"voice", Options);
    private static readonly Regex TeamLink = new(@"JoinTeam\w+", Options);
    private static readonly Regex FriendLink = new(@"AddFriend\w+", Options);
    private static readonly Regex CrossRoomLink = new(@"JoinCrossRoom\w+", Options);
    private static readonly Regex RedPacketLink = new(@"RedPacketId\w+", Options);
    private static readonly Regex VoiceToken = new(@"Voice_\w+", Options);
    private static readonly Regex Placeholder = new(@"{\w+\}", Options);
    private static readonly Regex FaceCode = new(@"\[[\u4e00-\u9fa5][\u4e00-\u9fa5]\]", Options);
    private static readonly Regex PropPlaceholder = new(@"\{([\u4e00-\u9fa5]|[\n]|[·])+}", Options);

    // ---- component lookup

    /// <summary>The component of the named kind on the object; nil without one; the object's transform for other names.</summary>
    public static Component? GetComponent(SceneObject? go, string type)
    {
        if (go == null)
            return null;
        return type switch
        {
            "Transform" => go.transform,
            "RectTransform" => go.transform as RectTransform,
            "Button" => go.GetComponent<Button>(),
            "Text" => go.GetComponent<Text>(),
            "Image" => go.GetComponent<Image>(),
            "Toggle" => go.GetComponent<Toggle>(),
            "InputField" => go.GetComponent<InputField>(),
            "ScrollRect" => go.GetComponent<ScrollRect>(),
            "Canvas" => go.GetComponent<Canvas>(),
            "Camera" => go.GetComponent<Camera>(),
            "GridLayoutGroup" => go.GetComponent<GridLayoutGroup>(),
            "HorizontalLayoutGroup" => go.GetComponent<HorizontalLayoutGroup>(),
            "VerticalLayoutGroup" => go.GetComponent<VerticalLayoutGroup>(),
            "ContentSizeFitter" => go.GetComponent<ContentSizeFitter>(),
            "BoxCollider2D" => go.GetComponent<BoxCollider2D>(),
            "SpriteAnimation3" => OrvUI.OrvSpriteAmination.create(go),
            _ => go.transform,
        };
    }

    /// <summary>
    /// The first component of the named kind on the object or its active descendants; "Transform", "Camera" and
    /// "VerticalLayoutGroup" look at the object itself only; the object's transform for names outside the list.
    /// </summary>
    public static Component? GetComponentInChildren(SceneObject? go, string type)
    {
        if (go == null)
            return null;
        return type switch
        {
            "Transform" => go.transform,
            "RectTransform" => go.GetComponentInChildren<RectTransform>(),
            "Button" => go.GetComponentInChildren<Button>(),
            "Text" => go.GetComponentInChildren<Text>(),
            "Image" => go.GetComponentInChildren<Image>(),
            "Toggle" => go.GetComponentInChildren<Toggle>(),
            "InputField" => go.GetComponentInChildren<InputField>(),
            "ScrollRect" => go.GetComponentInChildren<ScrollRect>(),
            "Canvas" => go.GetComponentInChildren<Canvas>(),
            "Camera" => go.GetComponent<Camera>(),
            "GridLayoutGroup" => go.GetComponentInChildren<GridLayoutGroup>(),
            "HorizontalLayoutGroup" => go.GetComponentInChildren<HorizontalLayoutGroup>(),
            "VerticalLayoutGroup" => go.GetComponent<VerticalLayoutGroup>(),
            "ContentSizeFitter" => go.GetComponentInChildren<ContentSizeFitter>(),
            "SpriteAnimation3" => OrvUI.OrvSpriteAmination.create(go),
            _ => go.transform,
        };
    }

    // ---- objects, alpha, layers and vectors

    /// <summary>Stops the UI facade's sweep.</summary>
    public static void Release() => OrvUICSToLua.Release();

    public static float GetTransAlpha(Transform? trans) => UiObjectTools.GetTransAlpha(trans);

    public static void setTransAlpha(Transform? trans, float alpha) => UiObjectTools.SetTransAlpha(trans, alpha);

    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template) => UiObjectTools.AddChild(parent, template);

    public static SceneObject? SetChild(SceneObject? parent, SceneObject? child) => UiObjectTools.SetChild(parent, child);

    public static void SetMainCameraEnable(bool b) => UiObjectTools.SetMainCameraEnable(b);

    public static void SetGridHeight(GridLayoutGroup? grid, int addH) => UiObjectTools.SetGridHeight(grid, addH);

    /// <summary>The fit vector of the object tagged "MainUI", looked up on every call.</summary>
    public static Vector3 getScenePrefix() => UiObjectTools.ScenePrefix(UiObjectTools.FindTagged(UiObjectTools.MainUITag));

    public static Vector3 getFixPosition(Vector3 pos, Vector3 fix) => UiObjectTools.Multiply(pos, fix);

    /// <summary>The position scaled by the scene helpers' screen-fit scale (the overhead-bar root's), not the "MainUI" one.</summary>
    public static Vector3 getFixPosotionAuto(Vector3 pos) => UiObjectTools.Multiply(pos, Client.World.SceneUtil.getScenePrefix());

    public static Vector3 V3Multiplication(Vector3 a, Vector3 b) => UiObjectTools.Multiply(a, b);

    public static void CleanChildGo(SceneObject? parent) => UiObjectTools.CleanChildGo(parent);

    /// <summary>RRGGBB in upper-case hex; alpha dropped.</summary>
    public static string ColorToHex(Color32 color) =>
        color.r.ToString("X2", CultureInfo.InvariantCulture) + color.g.ToString("X2", CultureInfo.InvariantCulture)
        + color.b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>The colour of the first six characters read as RRGGBB; alpha 1. Shorter or non-hex text is an error.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex == null || hex.Length < 6)
            throw new ArgumentException("HexToColor needs six hex digits: \"" + hex + "\"");
        return new Color(HexByte(hex, 0) / 255f, HexByte(hex, 2) / 255f, HexByte(hex, 4) / 255f, 1f);
    }

    /// <summary>Depth first from the transform itself, children in order, the first whose name is the text.</summary>
    public static Transform? findChildsByName(Transform? src, string name) => Client.World.SceneUtil.FindChildByName(src, name);

    public static Text? getChildText(Transform? trans) => trans?.GetComponentInChildren<Text>();

    /// <summary>Moves the object and its descendants to the named layer, leaving objects on "TransparentFX" or "Title".</summary>
    public static void ChangeLayer(SceneObject? obj, string layerName)
    {
        if (obj == null)
            return;
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
            throw new ArgumentException("ChangeLayer: no layer is named \"" + layerName + "\"");
        Client.World.GameLayers.SetLayerRecursively(obj, layer);
    }

    // ---- text tools

    public static int hasFaceCount(string str) => string.IsNullOrEmpty(str) ? 0 : FaceTag.Matches(str).Count;

    public static bool IsHasFace(string str) => !string.IsNullOrEmpty(str) && FaceTag.IsMatch(str);

    public static bool IsHasVoice(string str) => !string.IsNullOrEmpty(str) && VoiceTag.IsMatch(str);

    public static bool IsHasUILink(string str) =>
        !string.IsNullOrEmpty(str) && (TeamLink.IsMatch(str) || FriendLink.IsMatch(str) || CrossRoomLink.IsMatch(str));

    public static bool isRedPacket(string str) => !string.IsNullOrEmpty(str) && RedPacketLink.IsMatch(str);

    public static string getVoiceStr(string str) =>
        string.IsNullOrEmpty(str) ? "" : VoiceToken.Match(str) is { Success: true } m ? m.Value : "";

    public static bool IsHasNewline(string str) => !string.IsNullOrEmpty(str) && str.Contains('\n');

    /// <summary>Whether the text holds at least <paramref name="limit"/> prop placeholders (CJK words in braces).</summary>
    public static bool IsFullPorps(string str, int limit) =>
        !string.IsNullOrEmpty(str) && PropPlaceholder.Matches(str).Count >= limit;

    /// <summary>Always false: the five-emoticons test is not applied.</summary>
    public static bool IsFullFace(string str) => false;

    public static int getStrLen(string str) => string.IsNullOrEmpty(str) ? 0 : str.Length;

    /// <summary>The code units from <paramref name="startIndex"/>; a range beyond the text is an error.</summary>
    public static string getSubstring(string str, int startIndex, int length) =>
        string.IsNullOrEmpty(str) ? "" : str.Substring(startIndex, length);

    /// <summary>Placeholders in order of appearance take the table's entries 1, 2, ... wherever their text appears.</summary>
    public static string PropsReplace(string str, LuaTable values)
    {
        if (string.IsNullOrEmpty(str))
            return "";
        MatchCollection matches = Placeholder.Matches(str);
        if (matches.Count == 0)
            return str;
        int length = values?.Length ?? 0;
        string result = str;
        int k = 1;
        foreach (Match match in matches)
        {
            if (k <= length)
            {
                object entry = values![k] ?? throw new ArgumentException("PropsReplace: entry " + k + " of the table is nil");
                result = result.Replace(match.Value, ValueText(entry), StringComparison.Ordinal);
            }
            k++;
        }
        return result;
    }

    public static string insertTextReturnFlag(Text? text, int faceSize, int lineWidth, string str) =>
        text == null || string.IsNullOrEmpty(str) ? "" : Wrap(text, faceSize, lineWidth, str);

    public static string insertReturnFlag(InputField? input, int faceSize, int lineWidth) =>
        input == null ? "" : insertTextReturnFlag(input.textComponent, faceSize, lineWidth, input.text);

    /// <summary>Cuts the text at every "&lt;br&gt;", wraps each piece and ends each with a line feed.</summary>
    public static string FormatText(Text? text, int faceSize, int lineWidth, string str)
    {
        if (string.IsNullOrEmpty(str))
            return "";
        var sb = new StringBuilder();
        foreach (string piece in str.Split("<br>"))
            sb.Append(insertTextReturnFlag(text, faceSize, lineWidth, piece)).Append('\n');
        return sb.ToString();
    }

    // ---- helpers

    private static int HexByte(string hex, int at)
    {
        if (!byte.TryParse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte value))
            throw new ArgumentException("HexToColor: \"" + hex[..6] + "\" is not hex");
        return value;
    }

    /// <summary>A table entry as a script would print it.</summary>
    private static string ValueText(object value) => value switch
    {
        bool b => b ? "true" : "false",
        double d => d.ToString("G14", CultureInfo.InvariantCulture),
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Breaks the text into lines no wider than the width: an emoticon code is one unit of the face width, every
    /// other character one unit of its advance; a unit that would cross the width starts the next line.
    /// </summary>
    private static string Wrap(Text text, int faceSize, int lineWidth, string str)
    {
        Font? font = text.font;
        int size = text.fontSize;
        font?.RequestCharactersInTexture(str, size);
        var lines = new List<string>();
        int lineStart = 0;
        float width = 0f;
        int i = 0;
        while (i < str.Length)
        {
            int unitLength;
            float unitWidth;
            if (str[i] == '[' && FaceCode.Match(str, i) is { Success: true } m && m.Index == i)
            {
                unitLength = m.Length;
                unitWidth = faceSize;
            }
            else
            {
                unitLength = 1;
                unitWidth = font != null && font.GetCharacterInfo(str[i], out CharacterInfo info, size) ? info.advance : 0f;
            }
            if (width + unitWidth > lineWidth && i > lineStart)
            {
                lines.Add(str[lineStart..i]);
                lineStart = i;
                width = 0f;
            }
            width += unitWidth;
            i += unitLength;
        }
        lines.Add(str[lineStart..]);
        return string.Join("\n", lines);
    }
}
