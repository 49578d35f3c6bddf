using Engine.Rendering;

namespace OrvCommon.HTTP;

/// <summary>A picture's answer: its format ("png"), its bytes as Base64 text and a sprite of it.</summary>
public delegate void GetImageHandler(string format, string base64Data, Sprite? image);
