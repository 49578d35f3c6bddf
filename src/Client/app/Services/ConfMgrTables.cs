using Client.Foundation;
using Engine;

namespace Client.App;

/// <summary>
/// The configuration tables through <see cref="ConfMgr"/>. The tables are read on the asset thread of the resources
/// subsystem; while none is installed there is nothing to read them with, so loading completes at once without rows.
/// </summary>
internal sealed class ConfMgrTables : IConfigTables
{
    public void Create(Action complete)
    {
        if (FoundationServices.AssetThread == null)
        {
            EngineLog.LogWarning("No asset thread is installed; the configuration tables are not loaded.");
            complete();
            return;
        }
        ConfMgr.Instance.Create(complete);
    }

    public void Release() => ConfMgr.Release();
}
