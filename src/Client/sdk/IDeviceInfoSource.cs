using Client.Script;

namespace Client.Sdk;

/// <summary>A device-information source: the members in the interface's order.</summary>
public interface IDeviceInfoSource
{
    string getDeviceID();

    string getSubChannelId();

    void installApk(string path);

    float getCurBatteryPercent();

    string getCpuInfo();

    void release();
}
