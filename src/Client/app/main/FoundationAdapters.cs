/*
 * Fills the FoundationServices slots with stateless adapters, which AppMain does in Awake before
 * the resource check starts. Each adapter reads the app's static classes at the time of use, so it
 * keeps no copy of a path.
 */
using Client.Foundation;

namespace Client.App;

/// <summary>The app's paths, overlay and progress sink as the foundation code reaches them.</summary>
internal static class FoundationAdapters
{
    public static void Install()
    {
        FoundationServices.Paths = new Paths();
        FoundationServices.DebugTool = new Overlay();
        FoundationServices.Reports = new Reports();
        FoundationServices.LowerCaseFileNames = () => AppPlatform.IsPhone;
    }

    private sealed class Paths : IAppPath
    {
        public string RootPath => AppPath.RootPath;

        public string UserCfgPath => AppPath.UserCfgPath;

        public string ConfigPath => AppPath.ConfigPath;

        public string AbsConfigPath => AppSetting.AbsConfigPath;
    }

    private sealed class Overlay : IDebugTool
    {
        public void Log(params object?[] values) => DebugTool.Log(values);
    }

    private sealed class Reports : IReportSink
    {
        /// <summary>
        /// The sink is looked up per call, so Install may run before ReportSink.Set, as in Awake.
        /// </summary>
        public void Report(int stage, float value, string text) => ReportSink.Report(stage, value, text);
    }
}
