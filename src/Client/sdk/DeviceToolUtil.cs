using Client.Script;
using Engine;
using OrvCommon.HTTP;

namespace Client.Sdk;

/// <summary>A bridge that adds nothing to the base; nothing creates it.</summary>
public sealed class DeviceToolUtil : BaseSDKUtil
{
}
