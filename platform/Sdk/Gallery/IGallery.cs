using Engine.Rendering;

namespace Sdk;

/// <summary>The phone's photo gallery: pick one picture, load a picture file as a texture, save a texture into an album.</summary>
public interface IGallery
{
    /// <summary>Lets the player pick one picture of the MIME type; the answer is its file path, or null when cancelled (on any thread).</summary>
    void PickImage(string title, string mimeType, Action<string?> onPicked);

    /// <summary>The picture file as a texture whose longer side is at most <paramref name="maxSize"/> (0 or less: any); null when it cannot be read.</summary>
    Texture2D? LoadImageAtPath(string path, int maxSize);

    /// <summary>Saves the texture into the named album under the file name; the answer is the success flag and the picture's gallery path.</summary>
    void SaveImageToGallery(Texture2D texture, string album, string fileName, Action<bool, string> onSaved);
}
