using Engine;

namespace Client.App;

/// <summary>An empty profiling component.</summary>
public sealed class ProfileUtil : Behaviour;
