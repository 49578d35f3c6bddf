namespace Engine;

/// <summary>How an object or asset is shown and saved by editors; the engine stores it and acts on none of it.</summary>
[Flags]
public enum HideFlags
{
    /// <summary>Shown and saved as usual.</summary>
    None = 0,

    /// <summary>Not listed in the hierarchy.</summary>
    HideInHierarchy = 1,

    /// <summary>Not shown in the inspector.</summary>
    HideInInspector = 2,

    /// <summary>Not saved with the scene in the editor.</summary>
    DontSaveInEditor = 4,

    /// <summary>Not editable.</summary>
    NotEditable = 8,

    /// <summary>Not saved in a build.</summary>
    DontSaveInBuild = 16,

    /// <summary>Not unloaded by an unused-asset sweep.</summary>
    DontUnloadUnusedAsset = 32,

    /// <summary>Never saved and never swept.</summary>
    DontSave = 52,

    /// <summary>Hidden and never saved.</summary>
    HideAndDontSave = 61,
}
