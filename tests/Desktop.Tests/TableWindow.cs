using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The table's way in and out for the window tests: the lobby's first table opens the 3D mahjong table.</summary>
static class TableWindow
{
    /// <summary>Waits for the lobby, clicks its third table (a mahjong table) and waits until the hand is dealt; gives the window id.</summary>
    public static string Open(Process client, ClientOutput output)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        output.Await("[demo] lobby shown 1000", client);
        string window = XDo.Run("search", "--sync", "--pid", client.Id.ToString(), "--name", "RylTeenPatti").Trim().Split('\n')[0];
        XDo.Run("mousemove", "--window", window, "640", "400");
        XDo.Run("mousedown", "1", "sleep", "0.15", "mouseup", "1");
        output.Await("[demo] mahjong table ready 17", client);
        output.Await("[demo] mahjong hand dealt 13", client);
        return window;
    }

    /// <summary>Lets the run end by its frame count, killing it after the wait.</summary>
    public static void AwaitExit(Process client, int milliseconds)
    {
        if (!client.WaitForExit(milliseconds))
            client.Kill(entireProcessTree: true);
        client.WaitForExit();
    }
}
