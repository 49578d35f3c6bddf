using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The tables' way in and out for the window tests: a row of the lobby opens a 3D table.</summary>
static class TableWindow
{
    /// <summary>Waits for the lobby, clicks its third table (a mahjong table) and waits until the hand is dealt; gives the window id.</summary>
    public static string Open(Process client, ClientOutput output)
    {
        string window = OpenRow(client, output, 400);
        output.Await("[demo] mahjong table ready 17", client);
        output.Await("[demo] mahjong hand dealt 13", client);
        return window;
    }

    /// <summary>
    /// Waits for the lobby and clicks the table row under the window row <paramref name="y"/> (unscrolled, rows are
    /// 96 high from 130: 178 is the first, 274 the second, 400 the third); gives the window id.
    /// </summary>
    public static string OpenRow(Process client, ClientOutput output, int y)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        output.Await("[demo] lobby shown 1000", client);
        string window = XDo.Run("search", "--sync", "--pid", client.Id.ToString(), "--name", "RylTeenPatti").Trim().Split('\n')[0];
        Click(window, 640, y);
        return window;
    }

    /// <summary>A press and release at a point of the window, held apart so the real-time client sees both.</summary>
    public static void Click(string window, int x, int y)
    {
        XDo.Run("mousemove", "--window", window, x.ToString(), y.ToString());
        XDo.Run("mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    /// <summary>Lets the run end by its frame count, killing it after the wait.</summary>
    public static void AwaitExit(Process client, int milliseconds)
    {
        if (!client.WaitForExit(milliseconds))
            client.Kill(entireProcessTree: true);
        client.WaitForExit();
    }
}
