namespace Client.Foundation;

/// <summary>The storage paths the foundation code joins its files to; the app settings publish them.</summary>
public interface IAppPath
{
    /// <summary>The storage root.</summary>
    string RootPath { get; }

    /// <summary>The folder of the per-user settings files.</summary>
    string UserCfgPath { get; }

    /// <summary>The local folder of the configuration tables.</summary>
    string ConfigPath { get; }

    /// <summary>The configuration-table folder relative to the script folder (shipped files and pack).</summary>
    string AbsConfigPath { get; }
}
