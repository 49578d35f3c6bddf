/*
 * Logs the hooks the engine calls on a behaviour, so that tests can compare their order across
 * objects; the list is static and keeps growing until a test clears it.
 */
namespace Engine.Tests.Components;

/// <summary>A behaviour that writes every lifecycle hook it gets into a shared log.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Log = [];

    public string Label = "";

    /// <summary>
    /// With the label "a", Update is logged as "a.Update"; with an empty label, as plain "Update".
    /// </summary>
    private void Write(string hook) => Log.Add(Label.Length == 0 ? hook : $"{Label}.{hook}");

    private void Awake() => Write("Awake");
    private void OnEnable() => Write("OnEnable");
    private void Start() => Write("Start");
    private void Update() => Write("Update");
    private void LateUpdate() => Write("LateUpdate");
    private void OnGUI() => Write("OnGUI");
    private void OnDisable() => Write("OnDisable");
    private void OnDestroy() => Write("OnDestroy");
    private void OnApplicationPause(bool paused) => Write($"Pause({paused})");
    private void OnApplicationFocus(bool focused) => Write($"Focus({focused})");
    private void OnApplicationQuit() => Write("Quit");
}
