/// <summary>The rich-text implementation a rich-text label is given by the UI plug-in factory.</summary>
public interface IRichText
{
}
