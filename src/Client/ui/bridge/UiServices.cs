using Client.App;

namespace OrvUI;

/// <summary>What start-up needs of the UI framework: the application's plug-in creator and its installation.</summary>
public sealed class UiServices : IUiServices
{
    public object? PluginCreator => UIPluginCreator.Instance;

    public void InstallPluginCreator(object? creator) => UIPluginFactory.SetCreator(creator as IUIPluginCreator);

    public Client.Resources.IAtlasMap? FindAtlasMap(Engine.SceneObject root) => UIPluginFactory.GetAltasMap(root);

    public Client.Resources.PoolObject NewAtlasPool() =>
        UIPluginFactory.Creator != null ? new AtlasDependencyLoader() : new Client.Resources.AtlasPoolObject();
}
