using Engine;

namespace Client.World;

/// <summary>The script's play-complete callback of an effect: its play time is over, or its model failed to load (null).</summary>
public delegate void EffectPlayCompleteHandler(int id, SceneObject? obj);

/// <summary>The finished callback of an effect; the effect registry binds its own handler here.</summary>
public delegate void EffectFinishedHandler(int id, SceneObject? obj);

/// <summary>The script's begin callback of an effect: it has started showing.</summary>
public delegate void EffectBeginHandler(int id);
