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
}
