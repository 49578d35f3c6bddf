/// <summary>The host's handler of links clicked in rich text.</summary>
public interface IUILinkHandler
{
    void onLink(string link);
}
