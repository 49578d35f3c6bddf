namespace Engine.UI;

/// <summary>One row of a dropdown's open list: its toggle, label and image.</summary>
public class DropdownItem : UIBehaviour, IPointerEnterHandler
{
    [SerializeField] Text? m_Text;
    [SerializeField] Image? m_Image;
    [SerializeField] RectTransform? m_RectTransform;
    [SerializeField] Toggle? m_Toggle;

    /// <summary>The label showing the option's text.</summary>
    public Text? text
    {
        get => m_Text;
        set => m_Text = value;
    }

    /// <summary>The image showing the option's sprite.</summary>
    public Image? image
    {
        get => m_Image;
        set => m_Image = value;
    }

    /// <summary>The row's rect.</summary>
    public RectTransform? itemRect
    {
        get => m_RectTransform;
        set => m_RectTransform = value;
    }

    /// <summary>The row's toggle, on for the selected option.</summary>
    public Toggle? toggle
    {
        get => m_Toggle;
        set => m_Toggle = value;
    }

    /// <summary>The row under the pointer becomes the selected object.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => EventSystem.current?.SetSelectedSceneObject(sceneObject);
}
