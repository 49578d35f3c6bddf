/*
 * Holds event names as compile-time constants, each with a value identical to its identifier. The
 * compiler copies a constant into the code that uses it, so after changing a value, rebuild every
 * assembly that refers to it.
 */
namespace Client.Script;

/// <summary>The names of the story and cut-scene events.</summary>
public static class StoryEventNames
{
    public const string CG_Start = "CG_Start";
    public const string CG_Create = "CG_Create";
    public const string CG_End = "CG_End";
    public const string CG_CreateComplete = "CG_CreateComplete";
    public const string PlayStartStory = "PlayStartStory";
    public const string ToCreateRole = "ToCreateRole";
    /// <summary>
    /// The Open_ and Close_ names form pairs around a shared middle part, here Story, and later
    /// Fight, QteUI and StoryTag.
    /// </summary>
    public const string Open_Story_UI = "Open_Story_UI";
    public const string Close_Story_UI = "Close_Story_UI";
    public const string Open_Fight_UI = "Open_Fight_UI";
    public const string Close_Fight_UI = "Close_Fight_UI";
    public const string OnNeed_Next_Story = "OnNeed_Next_Story";
    public const string Hide_ExceptStory = "Hide_ExceptStory";
    public const string Hide_OnlyStory = "Hide_OnlyStory";
    public const string App_PlayEnvironmentAudio = "App_PlayEnvironmentAudio";
    public const string App_StopEnvironmentAudio = "App_StopEnvironmentAudio";
    public const string CGOpenQuickTimeEventHit = "CGOpenQuickTimeEventHit";
    /// <summary>
    /// The spelling "Closen" is part of the value, so text compared with it must match letter for
    /// letter.
    /// </summary>
    public const string CGClosenQuickTimeEventHit = "CGClosenQuickTimeEventHit";
    public const string Open_QteUI_UI = "Open_QteUI_UI";
    public const string Close_QteUI_UI = "Close_QteUI_UI";
    public const string OnClick_QteBtn = "OnClick_QteBtn";
    public const string Open_StoryTag_UI = "Open_StoryTag_UI";
    public const string Close_StoryTag_UI = "Close_StoryTag_UI";
    public const string CGBeginStartFight = "CGBeginStartFight";
    public const string CGFightEnd = "CGFightEnd";
    /// <summary>
    /// "Aone" is likewise in both the identifier and the value; renaming only the identifier leaves
    /// the event text unchanged.
    /// </summary>
    public const string CGStandAoneAttributeChange = "CGStandAoneAttributeChange";
    public const string CGFightRoleCreate = "CGFightRoleCreate";
}
