using System.Collections;
using Engine;

namespace Client.Sdk;

/// <summary>The splash scene's component: right after its first frame it loads the "launcher" scene, once.</summary>
public sealed class AppSplash : Behaviour
{
    private void Start() => StartRoutine(PlayAfterDelay());

    private IEnumerator PlayAfterDelay()
    {
        yield return new WaitForSeconds(0f);
        play();
    }

    public void play() => SceneManager.LoadScene("launcher");
}
