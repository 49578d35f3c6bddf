using Engine;
using Engine.UI;

namespace Client.World;

public enum CameraHandlerType
{
    Free = 1,
    Fixed = 2,
    Trun = 3,
}

public enum CameraFollowType
{
    Smooth = 1,
    Fixed = 2,
}

public enum CameraGesture
{
    None = 0,
    Drag = 1,
    Zoom = 2,
}

public enum TouchArea
{
    None = 0,
    Scene = 1,
    UI = 2,
}

public enum TouchTrackState
{
    Idle = 0,
    Wolking = 1,
}

/// <summary>One finger (or the left mouse button) as the camera tracks it: where its press began and whether it is down.</summary>
public struct FingerSlot
{
    public TouchArea area;
    public TouchTrackState state;
}

/// <summary>The touch the camera turns by, or an invalid record (its touch zeroed) when there is none.</summary>
public sealed class TouchRecord
{
    public bool isValid;
    public Touch touch;
}

/// <summary>What the camera handlers read of the player's touches and mouse.</summary>
public interface ICameraInput
{
    TouchRecord GetActiveTouch();

    CameraGesture GetGesture();
}

/// <summary>
/// Touches and the left mouse button as camera gestures: a press is on the scene or on the UI from the moment it
/// begins until it is released; two presses on the scene pinch (zoom), one drags.
/// </summary>
public sealed class CameraTouchInput : ICameraInput
{
    private readonly FingerSlot[] fingers = new FingerSlot[2];
    private readonly TouchRecord activeTouch = new();

    public CameraGesture GetGesture()
    {
        if (Application.isMobilePlatform)
        {
            for (int i = 0; i < 2; i++)
            {
                if (HasFinger(i))
                    Press(i);
                else
                    fingers[i] = default;
            }
        }
        else if (Input.GetMouseButton(0))
        {
            Press(0);
        }
        else
        {
            fingers[0] = default;
        }
        bool first = fingers[0].area == TouchArea.Scene, second = fingers[1].area == TouchArea.Scene;
        if (first && second)
            return CameraGesture.Zoom;
        if (first && fingers[0].state == TouchTrackState.Wolking)
            return CameraGesture.Drag;
        if (second && fingers[1].state == TouchTrackState.Wolking)
            return CameraGesture.Drag;
        return CameraGesture.None;
    }

    public TouchRecord GetActiveTouch()
    {
        int count = Input.touchCount;
        if (count == 1)
        {
            Touch only = Input.GetTouch(0);
            return OverUI(only.fingerId) ? Invalid() : Valid(only);
        }
        for (int i = 0; i < 2; i++)
        {
            if (fingers[i].area == TouchArea.Scene && i < count)
                return Valid(Input.GetTouch(i));
        }
        return Invalid();
    }

    private TouchRecord Valid(Touch touch)
    {
        activeTouch.isValid = true;
        activeTouch.touch = touch;
        return activeTouch;
    }

    private TouchRecord Invalid()
    {
        activeTouch.isValid = false;
        activeTouch.touch = default;
        return activeTouch;
    }

    private static bool HasFinger(int fingerId)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            if (Input.GetTouch(i).fingerId == fingerId)
                return true;
        }
        return false;
    }

    private void Press(int i)
    {
        if (fingers[i].state == TouchTrackState.Wolking)
            return;
        fingers[i].area = OverUI(Application.isMobilePlatform ? i : EventSystem.kMouseLeftId) ? TouchArea.UI : TouchArea.Scene;
        fingers[i].state = TouchTrackState.Wolking;
    }

    private static bool OverUI(int pointerId) =>
        EventSystem.current is { } events && events.IsPointerOverSceneObject(pointerId);
}
