/*
 * Checks that a second raycast at an unmoved point reflects a change made since the first. Each
 * theory case builds the same three images, raycasts once for a starting result, applies one named
 * change, updates the canvases, runs a frame and raycasts again. The names in Changes have to
 * match the switch labels in the test, because an unmatched name would change nothing.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

/// <summary>
/// A pointer resting on a resting screen is tested against the graphics found under it last time; every change that
/// alters what lies under it still shows in the next raycast.
/// </summary>
[Collection("Engine")]
public class RestingPointerTests : PointerFixture
{
    private List<string> HitsAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        // Raycasts directly with fresh event data instead of moving the mouse, so no pointer
        // events are involved. The order of the results is kept, because the tests compare it.
        System.RaycastAll(new PointerEventData(System) { position = point }, results);
        return results.Select(r => r.gameObject!.name).ToList();
    }

    public static TheoryData<string, string[]> Changes => new()
    {
        // change -> hits at (150, 150), front first
        { "nothing", ["Front", "Back"] },
        { "front not a target", ["Back"] },
        { "front hidden", ["Back"] },
        { "front disabled", ["Back"] },
        { "front moved away", ["Back"] },
        { "other moved under", ["Other", "Front", "Back"] },
        { "back brought forward", ["Back", "Front"] },
        { "raycasts blocked by a group", ["Back"] },
        { "front destroyed", ["Back"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ARaycastAtTheSamePointSeesWhatChangedUnderIt(string change, string[] expected)
    {
        // Back spans 100 to 200 and Front 120 to 180 on both axes, so both contain (150, 150);
        // Other starts at 400, well away. Later siblings are hit first.
        Image back = Box(Root.transform, "Back", 100, 100, 100, 100);
        Image front = Box(Root.transform, "Front", 120, 120, 60, 60);
        Image other = Box(Root.transform, "Other", 400, 400, 50, 50);
        Canvas.ForceUpdateCanvases();
        var point = new Vector2(150, 150);
        // This first raycast matters beyond its assertion: it gives the second one an earlier
        // result at the same point that could have gone stale.
        Assert.Equal(["Front", "Back"], HitsAt(point));

        switch (change)
        {
            case "nothing": break;
            case "front not a target": front.raycastTarget = false; break;
            case "front hidden": front.sceneObject.SetActive(false); break;
            case "front disabled": front.enabled = false; break;
            case "front moved away": front.rectTransform.anchoredPosition = new Vector2(600, 10); break;
            // Other now spans 130 to 180 and is the last sibling, so it comes first in the hits.
            case "other moved under": other.rectTransform.anchoredPosition = new Vector2(130, 130); break;
            case "back brought forward": back.transform.SetAsLastSibling(); break;
            case "raycasts blocked by a group":
                var holder = new SceneObject("Holder", Root.transform).AddComponent<RectTransform>();
                // Passing true keeps Front where it is on screen, so only the group's
                // blocksRaycasts can take it out of the hits.
                front.transform.SetParent(holder, true);
                holder.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "front destroyed": EngineObject.DestroyImmediate(front.sceneObject); break;
        }
        Canvas.ForceUpdateCanvases();
        Frame();

        Assert.Equal(expected, HitsAt(point));
    }
}
