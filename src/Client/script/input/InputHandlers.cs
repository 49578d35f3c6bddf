namespace OrvInput;

/// <summary>A touch or press at a screen position.</summary>
public delegate void TouchHandler(float x, float y);

/// <summary>The input manager's debug text.</summary>
public delegate void TouchDebugHandler(string text);

/// <summary>Two or more touches: the active count and their points.</summary>
public delegate void MultiTouchHandler(int count, List<TouchPoint> points);

/// <summary>The touch count dropped to zero.</summary>
public delegate void MultiTouchEndHandler();

/// <summary>A pinch or scroll-wheel step.</summary>
public delegate void ScaleHandler(float step);

/// <summary>A key went down or up.</summary>
public delegate void KeyHandler(int keyCode);

/// <summary>A key event while keys are held: the first held key.</summary>
public delegate void KeyHoldHandler(int keyCode);
