namespace OrvAppLancher.Cfg;

/// <summary>The version reply's "info" object; every field a text, empty by default.</summary>
public sealed class OrvVersionCfg
{
    public string clientVersion = "";
    public string clientUrl = "";
    public string resourceVersion = "";
    public string resourceUrl = "";
    public string is_enforce_update = "";
    public string download_url = "";
    public string updateListUrl = "";
    public string check_version_num = "";
}
