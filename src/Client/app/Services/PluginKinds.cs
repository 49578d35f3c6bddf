// The host kinds the start-up hook takes from the launcher (and scripts may pass on): the UI plug-in creator and
// the platform bridges. Their operations arrive with the UI framework and the SDK bridges; until then they name the
// kinds, so that the script binding of the hook checks its arguments against them.

/// <summary>The application's UI plug-in creator, installed in the UI plug-in factory by the start-up hook.</summary>
public interface IUIPluginCreator
{
}

/// <summary>A platform bridge (the share bridge or the pay bridge) that the start-up hook registers with the SDK facade.</summary>
public interface ISdkBridge
{
}
