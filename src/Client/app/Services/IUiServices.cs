namespace Client.App;

/// <summary>What start-up needs of the UI framework subsystem.</summary>
public interface IUiServices
{
    /// <summary>The UI plug-in creator.</summary>
    object? PluginCreator { get; }

    /// <summary>Makes the creator the one registered in the plug-in factory.</summary>
    void InstallPluginCreator(object? creator);
}
