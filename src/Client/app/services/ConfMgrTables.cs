using Client.Foundation;
using Client.World;
using OrvBundle;

namespace Client.App;

/// <summary>The configuration tables through <see cref="ConfMgr"/>, read on the asset thread a table a frame at a time.</summary>
internal sealed class ConfMgrTables : IConfigTables
{
    /// <summary>The row types of the client, in their fixed order.</summary>
    public static readonly IReadOnlyList<Type> RowTypes = [typeof(ModelInfo), typeof(ModelConfig)];

    public void Create(Action complete)
    {
        FoundationServices.AssetThread ??= AssetThread.Instance;
        ConfMgr.Instance.Create(complete, RowTypes);
    }

    public void Release() => ConfMgr.Release();
}
