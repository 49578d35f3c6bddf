namespace Engine;

/// <summary>Engine-wide services for hosts and tests.</summary>
public static class EngineRuntime
{
    /// <summary>
    /// Puts the engine back to its start state for the next test: scenes and their objects (marked dead without
    /// running hooks), registered scene builders, the frame loop and its systems, routines, pending destruction, time
    /// (a fresh system clock), instance ids, the application's quit and focus state, the engine log's handlers and input.
    /// </summary>
    public static void ResetForTests()
    {
        SceneManager.ResetForTests();
        EngineLoop.ResetForTests();
        Time.ResetForTests();
        Application.ResetLifecycleForTests();
        EngineObject.ResetIdsForTests();
        EngineLog.ResetForTests();
        EngineRandom.ResetForTests();
        Input.ResetForTests();
    }
}
