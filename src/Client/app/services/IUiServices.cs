using Engine;
using Engine.Rendering;
namespace Client.App;

/// <summary>What start-up needs of the UI framework subsystem.</summary>
public interface IUiServices
{
    /// <summary>The UI plug-in creator.</summary>
    object? PluginCreator { get; }

    /// <summary>Makes the creator the one registered in the plug-in factory.</summary>
    void InstallPluginCreator(object? creator);

    /// <summary>The UI facade's UI camera; none without the UI framework.</summary>
    Camera? GetUICamera() => null;

    /// <summary>The reference resolution of the UI camera's canvas scaler; zero without the UI framework.</summary>
    Vector2 GetSceneSize() => Vector2.zero;

    /// <summary>The atlas map on a bundle's main object, found through the plug-in creator; none without one.</summary>
    Client.Resources.IAtlasMap? FindAtlasMap(SceneObject root) => null;

    /// <summary>A pool object for an atlas bundle: the UI framework's, which pins the atlases its maps name, once a creator is installed.</summary>
    Client.Resources.PoolObject NewAtlasPool() => new Client.Resources.AtlasPoolObject();
}
