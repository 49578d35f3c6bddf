using Engine;
using Engine.Rendering;

namespace Client.World;

public static partial class SceneUtil
{
    public const string ShadowModeShader = "zt/Character/ShadowMode";

    /// <summary>Adds the animation-event receiver to an object that has none.</summary>
    public static void EnsureActionFrameEvent(SceneObject? obj)
    {
        if (obj != null && obj.GetComponent<ActionFrameEvent>() == null)
            obj.AddComponent<ActionFrameEvent>();
    }

    /// <summary>
    /// A "Baker" object holding the skinned model's current pose as a static mesh in the shadow-mode material, fading
    /// out by itself. A renderer without a material, main texture or mesh (or a missing shader) is logged and no copy is
    /// made.
    /// </summary>
    public static SceneObject? BakeShadowModeCopy(SkinnedMeshRenderer? skinned)
    {
        Texture? texture = skinned != null ? skinned.sharedMaterial?.mainTexture : null;
        if (skinned == null || skinned.sharedMesh == null || texture == null)
        {
            EngineLog.LogError("SceneUtil.BakeShadowModeCopy: the renderer has no mesh, material or main texture; no copy is made");
            return null;
        }
        if (Shader.Find(ShadowModeShader) is not { } shader)
        {
            EngineLog.LogError("SceneUtil.BakeShadowModeCopy: no shader \"" + ShadowModeShader + "\"");
            return null;
        }
        var baker = new SceneObject("Baker");
        var mesh = new Mesh();
        skinned.BakeMesh(mesh);
        baker.AddComponent<MeshFilter>().sharedMesh = mesh;
        var material = new Material(shader);
        material.SetTexture("_MainTex", texture);
        material.SetColor("_Color1", new Color(1f, 0f, 0f, 1f));
        material.SetColor("_Color2", new Color(1f, 0.92156863f, 0.015686275f, 1f));
        baker.AddComponent<MeshRenderer>().sharedMaterial = material;
        baker.AddComponent<RoleFade>();
        return baker;
    }
}
