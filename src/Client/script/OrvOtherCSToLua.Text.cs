using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Client.App;
using Client.Foundation;
using Engine;
using OrvInput;
using OrvJson;

namespace Client.Script;

public sealed partial class OrvOtherCSToLua
{
    [GeneratedRegex(@"{([0-9]|[\n])+}", RegexOptions.IgnoreCase)]
    private static partial Regex NumericPlaceholder();

    [GeneratedRegex(@"<[^>]+>")]
    private static partial Regex HtmlTag();

    [GeneratedRegex(@"&[^;]+;")]
    private static partial Regex HtmlEntity();

    [GeneratedRegex(@"^[A-Za-z0-9_\-\u4e00-\u9fa5]{1,16}$")]
    private static partial Regex LegalName();

    // ---------------------------------------------------------------- text tools

    /// <summary>The template with its placeholders filled from the (placeholder, value) couples.</summary>
    public static string GetFormat(string template, params object?[] args) => PlaceholderFormatter.Instance.Format(template, args);

    /// <summary>
    /// Keeps at most <paramref name="limit"/> placeholders and puts the new text in place of the first. Surplus
    /// placeholders are removed where they stand, so a later copy of a kept placeholder is not taken with them, and
    /// every copy of the first placeholder gets the new text.
    /// </summary>
    public static string StrFullReplace(string text, string newText, int limit)
    {
        ArgumentNullException.ThrowIfNull(text);
        newText ??= "";
        MatchCollection matches = PlaceholderFormatter.Placeholder().Matches(text);
        if (matches.Count == 0)
            return text + newText;
        string first = matches[0].Value;
        var sb = new StringBuilder(text.Length);
        int at = 0;
        for (int i = 0; i < matches.Count; i++)
        {
            Match m = matches[i];
            sb.Append(text, at, m.Index - at);
            at = m.Index + m.Length;
            if (i + 1 <= limit || m.Value == first)
                sb.Append(m.Value);
        }
        sb.Append(text, at, text.Length - at);
        string kept = sb.ToString();
        return matches.Count >= limit ? kept.Replace(first, newText, StringComparison.Ordinal) : kept + newText;
    }

    /// <summary>Replaces the first numeric placeholder when it is the key (also with its line feeds left out).</summary>
    public static string PropStrReplace(string text, string key, string unused, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        Match m = NumericPlaceholder().Match(text);
        if (!m.Success)
            return text;
        if (m.Value == key)
            return text.Replace(m.Value, value ?? "", StringComparison.Ordinal);
        if (m.Value.Replace("\n", "", StringComparison.Ordinal) == key)
            return text.Replace(m.Value, "\n" + value, StringComparison.Ordinal);
        return text;
    }

    public static string StrReplace(string text, string oldText, string newText) =>
        string.IsNullOrEmpty(text) || string.IsNullOrEmpty(oldText)
            ? text ?? ""
            : text.Replace(oldText, newText ?? "", StringComparison.Ordinal);

    public static bool StrContain(string text, string part)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains(part ?? "", StringComparison.Ordinal);
    }

    public static string ReplaceHtmlTag(string text) =>
        string.IsNullOrEmpty(text) ? "" : HtmlEntity().Replace(HtmlTag().Replace(text, ""), "");

    /// <summary>Right-to-left order of one line: letters of category Lo reversed, runs of other characters kept.</summary>
    public static string ReverseStrOneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var output = new StringBuilder(text.Length);
        var stack = new Stack<char>();
        for (int i = text.Length - 1; i >= 0; i--)
        {
            char c = text[i];
            if (char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter)
            {
                while (stack.Count > 0)
                    output.Append(stack.Pop());
                output.Append(c);
            }
            else
            {
                stack.Push(c);
            }
        }
        while (stack.Count > 0)
            output.Append(stack.Pop());
        return output.ToString();
    }

    public static string ReverseStr(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Join('\n', text.Split('\n').Select(ReverseStrOneLine));
    }

    /// <summary>Display length: a UTF-16 unit up to U+00FF counts 1, any other 2.</summary>
    public static int GetStrLen(string text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        int n = 0;
        foreach (char c in text)
            n += c <= '\u00FF' ? 1 : 2;
        return n;
    }

    public static bool ValidateStr(string text, char c, int limit) => GetStrLen((text ?? "") + c) <= limit;

    public static bool CheckStrIsLegal(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return LegalName().IsMatch(text);
    }

    /// <summary>The JSON tree of the text; null when it is not JSON.</summary>
    public static JsonData? ParseStrToJson(string text) => string.IsNullOrEmpty(text) ? null : Json.ToObject(text);

    public static string encodeXx(string text) => StringScrambler.Encode(text) ?? "";

    public static string decodeXx(string text) => StringScrambler.Decode(text) ?? "";

    public static string encodeHmacSHA256(string text, string key) => HmacSha256Hex.ComputeHex(text ?? "", key ?? "");

    public static string GetString(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static int GetUniqueID() => CommonUtil.NewUniqueId();

    /// <summary>Asks the scripts (host event 939) to localise the text under the transform.</summary>
    public static void TextLocalize(string key, Transform? transform) =>
        ScriptEventBridge.Notify(CodeConstants.Code939, key, transform);

    // ---------------------------------------------------------------- numbers and positions

    public static int ByteOrByte(int a, int b) => a | b;

    public static int ByteToLeft(int a, int n) => a << (n & 31);

    public static int ByteToRight(int a, int n) => a >> (n & 31);

    public static bool Vector3Equal(Vector3 a, Vector3 b) =>
        MathF.Abs(a.x - b.x) < 0.1f && MathF.Abs(a.y - b.y) < 0.1f && MathF.Abs(a.z - b.z) < 0.1f;

    public static Vector3 GetSamplePoint2(Vector3 start, Vector3 direction, float distance) =>
        AppServices.World.GetSamplePoint2(start, direction, distance);

    /// <summary>A ground point at the distance from the origin, in a random direction on the ground plane (x and z).</summary>
    public static Vector3 GetRandomPos(Vector3 origin, float distance)
    {
        var direction = new Vector3(EngineRandom.Range(-1f, 1f), 0f, EngineRandom.Range(-1f, 1f));
        direction = direction.magnitude > 0.00001f ? direction.normalized : Vector3.zero;
        return GetSamplePoint2(origin, direction, distance);
    }

    public static Vector3 GetRandomPosByAngle(Vector3 origin, Vector3 direction, float angle, float distance)
    {
        float turn = EngineRandom.Range(-angle / 2f, angle / 2f);
        return GetSamplePoint2(origin, Quaternion.Euler(0f, turn, 0f) * direction, distance);
    }

    public static Vector3 GetPatrolPoint(Vector3 origin, float min, float max)
    {
        int degrees = EngineRandom.Range(0, 360);
        float distance = EngineRandom.Range(min, max);
        return GetSamplePoint2(origin, Quaternion.Euler(0f, degrees, 0f) * Vector3.forward, distance);
    }

    // ---------------------------------------------------------------- input hooks

    public static void AddTouchBeginListener(TouchHandler? h) => InputMgr.AddTouchBeginListener(h);

    public static void RemoveTouchBeginListener(TouchHandler? h) => InputMgr.RemoveTouchBeginListener(h);

    public static void AddTouchMoveHandle(TouchHandler? h) => InputMgr.AddTouchMoveListener(h);

    public static void RemoveTouchMoveListener(TouchHandler? h) => InputMgr.RemoveTouchMoveListener(h);

    public static void AddTouchEndListener(TouchHandler? h) => InputMgr.AddTouchEndListener(h);

    public static void RemoveTouchEndListener(TouchHandler? h) => InputMgr.RemoveTouchEndListener(h);

    public static void AddClickListener(TouchHandler? h) => InputMgr.AddClickListener(h);

    public static void RemoveClickListener(TouchHandler? h) => InputMgr.RemoveClickListener(h);

    public static void AddKeyDownListener(KeyHandler? h) => InputMgr.AddKeyDownListener(h);

    public static void RemoveKeyDownListener(KeyHandler? h) => InputMgr.RemoveKeyDownListener(h);

    public static void AddKeyUpListener(KeyHandler? h) => InputMgr.AddKeyUpListener(h);

    public static void RemoveKeyUpListener(KeyHandler? h) => InputMgr.RemoveKeyUpListener(h);

    public static void AddKeyHoldListener(KeyHoldHandler? h) => InputMgr.AddKeyHoldListener(h);

    public static void RemoveKeyHoldListener(KeyHoldHandler? h) => InputMgr.RemoveKeyHoldListener(h);

    public static bool IsClickUI() => InputMgr.IsClickUI();

    public static void ActiveInput(bool flag) => InputMgr.ActiveInput(flag);
}
