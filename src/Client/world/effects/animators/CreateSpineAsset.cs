using Engine;
using Engine.Rendering;
using Skeleton;

namespace Client.World;

/// <summary>
/// Builds the skeleton of the object's skeleton graphic when the component is created, from an atlas text, a
/// skeleton text and a material (whose shader becomes the shared "Shader/Zt/Spine-Skeleton" and whose main texture
/// holds the atlas regions). Without any of the three, or when they make no skeleton, it logs why and leaves the
/// graphic as it was.
/// </summary>
public sealed class CreateSpineAsset : Behaviour
{
    /// <summary>The built-in resource of the skeleton shader.</summary>
    public const string SkeletonShaderPath = "Shader/Zt/Spine-Skeleton";

    /// <summary>World units per skeleton unit of the built skeleton.</summary>
    public const float SkeletonScale = 0.01f;

    /// <summary>Seconds of crossfade between the built skeleton's animations.</summary>
    public const float DefaultMix = 0.2f;

    [NonSerialized]
    public SkeletonGraphic? graphic;

    public string animName = "";
    public bool loop;
    public float timeScale = 1f;
    public TextAsset? atls;
    public TextAsset? json;
    public Material? mat;

    /// <summary>The skeleton shader, loaded once for every instance.</summary>
    public static Shader? sharedShader;

    private void Awake()
    {
        graphic = GetComponent<SkeletonGraphic>();
        if (graphic != null)
            BuildGraphic();
    }

    private void BuildGraphic()
    {
        if (atls == null || json == null || mat == null)
        {
            string missing = atls == null ? "atlas text" : json == null ? "skeleton text" : "material";
            EngineLog.LogError($"CreateSpineAsset on \"{sceneObject.name}\": no {missing}; the skeleton graphic is left as it was");
            return;
        }
        Init();
        var asset = new SkeletonDataAsset
        {
            scale = SkeletonScale,
            defaultMix = DefaultMix,
            atlasAssets = [new AtlasAsset { atlasFile = atls, materials = [mat] }],
            skeletonJSON = json,
        };
        // The skeleton is built before the graphic gets it, so a text that makes none leaves the graphic untouched.
        if (asset.GetSkeletonData() == null)
        {
            EngineLog.LogError($"CreateSpineAsset on \"{sceneObject.name}\": the atlas, skeleton text and material make no skeleton; the skeleton graphic is left as it was");
            return;
        }
        graphic!.skeletonDataAsset = asset;
        graphic.Initialize(true);
        graphic.AnimationState!.TimeScale = timeScale;
    }

    // The material takes the skeleton shader, which is loaded once for all instances.
    private void Init()
    {
        sharedShader ??= BuiltinResources.Load<Shader>(SkeletonShaderPath);
        if (sharedShader == null)
        {
            EngineLog.LogError($"CreateSpineAsset: no shader \"{SkeletonShaderPath}\"; the material keeps its own");
            return;
        }
        mat!.shader = sharedShader;
    }
}
