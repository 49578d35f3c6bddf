namespace OrvAppLancher.SDK;

/// <summary>The launcher's device tool.</summary>
public interface ISdkTools
{
    string getDeviceID();

    string getSubChannelId();

    void installApk(string path);

    int getCurBatteryPercent();

    string getCpuInfo();

    void release();
}
