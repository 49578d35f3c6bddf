/*
 * Replays the commands GUIState recorded in list order, so later ones are drawn over earlier ones.
 */
using Engine.Rendering;

namespace Engine;

/// <summary>Draws the commands of the last GUI pass over the frame, each cut to its clip.</summary>
internal static class GUIRenderer
{
    public static void Draw(IRenderBackend backend)
    {
        List<GUICommand> commands = GUIState.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            GUICommand command = commands[i];
            // The try sits inside the loop so a command that throws is logged and the rest still
            // draw.
            try
            {
                if (command.kind == GUICommand.Kind.Rect)
                {
                    // DrawRect takes no clip, so the cut happens here: x 0–100 clipped at 60
                    // leaves width 60.
                    Rect r = GUIState.Intersect(command.rect, command.clip);
                    if (r.width > 0f && r.height > 0f)
                        backend.DrawRect(r, command.color);
                }
                else
                {
                    GUIText.Draw(backend, command);
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
