/*
 * Keeps two sizes: SCREEN_* is the size captured by initilize, and REAL_* is the resolution
 * rendered at, which modifyScreen may reduce. Call initilize first, since modifyScreen picks the
 * reduced size from the captured one.
 */
using Engine;

namespace Client.App;

/// <summary>The screen size and the rendering resolution by quality level (reduced on Android at level 1).</summary>
public static class ScreenConfig
{
    public static int quality;
    public static int SCREEN_WIDTH = 1280;
    public static int SCREEN_HEIGHT = 720;
    public static int REAL_SCREEN_WIDTH = 1280;
    public static int REAL_SCREEN_HEIGHT = 720;

    /// <summary>Landscape with automatic rotation; takes the current screen size.</summary>
    public static void initilize()
    {
        Screen.orientation = ScreenOrientation.AutoRotation;
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        SCREEN_WIDTH = REAL_SCREEN_WIDTH = Screen.width;
        SCREEN_HEIGHT = REAL_SCREEN_HEIGHT = Screen.height;
        DebugTool.LogString("SCREEN_WIDTH - " + SCREEN_WIDTH + " SCREEN_HEIGHT - " + SCREEN_HEIGHT);
    }

    public static int GetRealWidth() => REAL_SCREEN_WIDTH;

    public static int GetRealHeight() => REAL_SCREEN_HEIGHT;

    /// <summary>Switches the rendering resolution for a quality level; the current level does nothing.</summary>
    public static void modifyScreen(int qua)
    {
        // The level starts at 0, so a first call with 0 changes nothing.
        if (qua == quality)
            return;
        // Recorded on every platform, though only Android goes on to change the resolution.
        quality = qua;
        if (Application.platform != RuntimePlatform.Android)
            return;
        if (qua != 1)
        {
            REAL_SCREEN_WIDTH = SCREEN_WIDTH;
            REAL_SCREEN_HEIGHT = SCREEN_HEIGHT;
        }
        else if (SCREEN_WIDTH > 1800 && SCREEN_WIDTH < 2000 && SCREEN_HEIGHT > 1000 && SCREEN_HEIGHT < 1200)
        {
            REAL_SCREEN_WIDTH = 1280;
            REAL_SCREEN_HEIGHT = 720;
        }
        else if (SCREEN_WIDTH > 1000 && SCREEN_WIDTH < 1400 && SCREEN_HEIGHT > 600 && SCREEN_HEIGHT < 900)
        {
            REAL_SCREEN_WIDTH = 960;
            REAL_SCREEN_HEIGHT = 540;
        }
        // Runs after REAL_* is settled, as the scale is recomputed for the rendering resolution.
        AppServices.World.UpdateBloodRootScale();
        Screen.SetResolution(REAL_SCREEN_WIDTH, REAL_SCREEN_HEIGHT, true);
    }

    internal static void ResetForTests()
    {
        quality = 0;
        SCREEN_WIDTH = REAL_SCREEN_WIDTH = 1280;
        SCREEN_HEIGHT = REAL_SCREEN_HEIGHT = 720;
    }
}
