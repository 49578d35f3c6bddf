using Client.App;

namespace OrvUI;

/// <summary>What start-up needs of the UI framework: the application's plug-in creator and its installation.</summary>
public sealed class UiServices : IUiServices
{
    public object? PluginCreator => UIPluginCreator.Instance;

    public void InstallPluginCreator(object? creator) => UIPluginFactory.SetCreator(creator as IUIPluginCreator);
}
