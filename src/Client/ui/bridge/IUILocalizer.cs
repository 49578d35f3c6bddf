using Engine;

/// <summary>The host's localiser: texts for keys, and keys applied to the labels under a transform.</summary>
public interface IUILocalizer
{
    string Get(string key);

    void TextLocalize(string key, Transform target);
}
