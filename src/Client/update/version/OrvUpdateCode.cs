/*
 * Turns numeric update codes into display text: GetDownloadError moves a DownloadResult into the
 * 20000 range and passes it to GetHttpError, which looks the number up in codeError.
 */
using System.Globalization;
using OrvCommon.HTTP;

namespace OrvAppLancher.Version;

/// <summary>The launcher's update codes and the texts shown for them.</summary>
public static class OrvUpdateCode
{
    public const int Initial = 10000;
    public const int Queued = 10001;
    public const int Processing = 10002;
    public const int Finished = 10003;
    public const int Error = 10004;
    public const int Aborted = 10005;
    public const int ConnectionTimedOut = 10006;
    public const int TimedOut = 10007;
    /// <summary>
    /// Base that GetDownloadError adds to a result's numeric value, so the keys 20006 to 20014 are
    /// reached by results 6 to 14; renumbering either side alone would pair results with the wrong
    /// texts.
    /// </summary>
    public const int LoadInitial = 20000;
    public const int eUnreachable = 20006;
    public const int eError = 20007;
    public const int eAborted = 20008;
    public const int eConnectionTimedOut = 20009;
    public const int eTimedOut = 20010;
    public const int eDontSupportResume = 20011;
    public const int eFileLengthError = 20012;
    public const int eCRCError = 20013;
    public const int eUncompressError = 20014;

    public static readonly Dictionary<int, string> codeError = new()
    {
        [Error] = "当前网络不稳定哦>_<",
        [Aborted] = "当前网络不稳定啊>_<",
        [ConnectionTimedOut] = "当前网络很不稳定吖>_<",
        [TimedOut] = "当前网络超级不稳定>_<",
        [eUnreachable] = "当前网络不稳定哦 ?_?",
        [eError] = "当前网络不稳定哦 ?_?!",
        [eAborted] = "当前网络不稳定哦 ?_?!!",
        [eConnectionTimedOut] = "当前网络很不稳定吖 ?_?",
        [eTimedOut] = "当前网络超级不稳定 ?_?",
        [eDontSupportResume] = "资源服务器不支持断点续传 ?_?",
        [eFileLengthError] = "网络不稳定，没有下载到完整文件 ?_?",
        [eCRCError] = "网络不稳定,下载的文件不对 ?_?",
        [eUncompressError] = "解压资源文件失败 ?_?",
    };

    /// <summary>
    /// A code without an entry, such as Finished, comes back as its own digits, "10003", instead of
    /// throwing.
    /// </summary>
    public static string GetHttpError(int code) =>
        codeError.TryGetValue(code, out string? text) ? text : code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A result of 13 becomes 20013 and gets the eCRCError text; 5 has no entry and gives "20005".
    /// </summary>
    public static string GetDownloadError(DownloadResult result) => GetHttpError(LoadInitial + (int)result);
}
