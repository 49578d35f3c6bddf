using Engine;

/// <summary>The rich-text implementation a rich-text label is given by the UI plug-in factory.</summary>
public interface IRichText
{
    void SetHorizontalWrapMode(int mode);

    float getPreferredHeight();

    string text { get; set; }

    void init(SceneObject? go);

    void setAlignment(int anchor);

    void release();

    void setIsStaticeMat(bool value);

    float getWidth();

    void SetVerticalWrapMode(int mode);

    float getHeight();

    float getPreferredWidth();

    void registerLinkHandle(Action<string>? handler);

    void setIsFaceMat(bool value);

    void setSize(float width, float height);
}
