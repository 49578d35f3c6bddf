namespace Client.Update;

/// <summary>The loading view's background image facade: shows an atlas sprite chosen by name.</summary>
public interface ILoadingBackImage
{
    /// <summary>Shows the atlas sprite of that name.</summary>
    void setImageByName(string name);
}
