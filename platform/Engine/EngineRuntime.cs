namespace Engine;

/// <summary>Engine-wide services for hosts and tests.</summary>
public static class EngineRuntime
{
    /// <summary>
    /// Puts the engine back to its start state for the next test: scenes and their objects (marked dead without
    /// running hooks), registered scene builders, the frame loop and its systems, routines, pending destruction, time
    /// (a fresh system clock), instance ids, the application's quit and focus state, its folders and platform, the
    /// screen, the stored settings in memory, the built-in resource folder, the engine log's handlers, the UI's
    /// rebuild queues and registries, the enabled cameras and sprite renderers, the render-texture pool and the active
    /// render texture, the immediate-mode GUI's state, the debug lines, the audio device and its voices, the enabled
    /// animators, the physics world and its settings, input, and the event systems, raycasters and selectables.
    /// </summary>
    public static void ResetForTests()
    {
        SceneManager.ResetForTests();
        Rendering.SceneDrawables.ResetForTests();
        EngineLoop.ResetForTests();
        Time.ResetForTests();
        Application.ResetLifecycleForTests();
        EngineObject.ResetIdsForTests();
        EngineLog.ResetForTests();
        EngineRandom.ResetForTests();
        Application.ResetForTests();
        Screen.ResetForTests();
        StoredSettings.ResetForTests();
        BuiltinResources.ResetForTests();
        Assets.AssetBundle.ResetForTests();
        Assets.AssetTracker.ResetForTests();
        Assets.MainThreadQueue.ResetForTests();
        UI.CanvasUpdateRegistry.ResetForTests();
        UI.LayoutRebuilder.ResetForTests();
        UI.GraphicRegistry.ResetForTests();
        UI.ClipperRegistry.ResetForTests();
        UI.Canvas.ResetForTests();
        UI.SortingLayer.ResetForTests();
        UI.Text.ResetFontTrackingForTests();
        Rendering.Camera.ResetForTests();
        Rendering.SpriteRenderer.ResetForTests();
        Rendering.ParticleSystemRenderer.ResetForTests();
        Rendering.WorldPass.ResetForTests();
        Rendering.Projector.ResetForTests();
        Rendering.RenderSettings.ResetForTests();
        Rendering.GL.ResetForTests();
        AudioSystem.ResetForTests();
        AnimatorUpdater.ResetForTests();
        Physics.ResetForTests();
        Rendering.RenderTexture.ResetForTests();
        Rendering.ImageDecoder.ResetForTests();
        GUIState.ResetForTests();
        DebugDraw.ResetForTests();
        Input.ResetForTests();
        UI.EventSystem.ResetForTests();
        UI.RaycasterManager.ResetForTests();
        UI.Selectable.ResetForTests();
        UI.Graphic.ResetCrossFadeForTests();
    }
}
