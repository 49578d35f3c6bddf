namespace OrvAppLancher;

/// <summary>Every setting the version agent needs, read at the moment of the call.</summary>
public interface IUpdateSetting
{
    string getAppTag();

    string getChannelId();

    string getDeviceID();

    string getStoragePath();

    string getCurVersionUrl();

    string getCurClientVersion();

    string getCurResVersion();

    string getInsideVersionUr();

    string getInsideClientVersion();

    string getInsideResVersion();

    string getInstallFile();

    bool IsNeedUpdate();

    string getContactUrl();
}
