using Client.Script;
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.World;

/// <summary>
/// The table piece with a face: mahjong tiles and cards. On top of <see cref="ChessBase"/> it gives the model a box
/// collider sized from its row, an audio widget, the wild-tile corner mark "SanJiao_Lai", the ready-hand overlay
/// "_TingTex", faces chosen by texture offset into one face sheet, and a light direction written into its materials.
/// </summary>
public abstract class ChessEntity : ChessBase, ISceneEntity
{
    /// <summary>The renderer that shows the face.</summary>
    public const string FaceRenderer = "mahjong";

    /// <summary>The renderer and child object of the corner mark.</summary>
    public const string CornerName = "SanJiao_Lai";

    /// <summary>The corner sprite that means "no corner".</summary>
    public const string NoCorner = "common_snone";

    /// <summary>The collider size of a piece whose record has no model row (its model is the capsule placeholder).</summary>
    public static readonly Vector3 PlaceholderColliderSize = new(1f, 2f, 1f);

    protected AudioWidget? audio;
    protected string cornerName = NoCorner;
    protected Transform? corner;
    protected BoxCollider? collider;
    protected bool useFaceSheet = true;

    // The ready-hand sprite asked for last ("" when none), and the sprites this piece took from the atlas manager.
    private string tingName = "";
    private Sprite? cornerSprite;
    private Sprite? tingSprite;
    private readonly SpriteCallback onCornerSprite;
    private readonly SpriteCallback onTingSprite;

    protected ChessEntity()
    {
        onCornerSprite = OnCornerSprite;
        onTingSprite = OnTingSprite;
    }

    public BoxCollider? CC => collider;

    /// <summary>The corner sprite asked for last.</summary>
    public string CornerSpriteName => cornerName;

    public float EffectScale => Data?.Model is { } row ? row.effectScale : 1f;

    public float SelectedScale => Data?.Model is { } row ? (row.selectScale != 0f ? row.selectScale : EffectScale) : 1f;

    public float BillBoardHight => Data?.Model is { } row ? row.height : 1f;

    /// <summary>The row's width, height and depth; the placeholder's size when the record has no row.</summary>
    public Vector3 ColliderSize => Data?.Model is { } row ? new Vector3(row.width, row.height, row.volume) : PlaceholderColliderSize;

    /// <summary>
    /// Attaches as the base does, with the collider, audio widget and corner set up and the corner and ready-hand
    /// textures reset before the piece reports itself created, so a corner or overlay set from the created callback
    /// stays.
    /// </summary>
    public override void AttachModel(SceneObject obj)
    {
        PlaceBody(obj);
        CollectComponents();
        setLayer();
        SetUpParts();
        MarkInitialized();
    }

    protected override void OnModelReplaced() => SetUpParts();

    private void SetUpParts()
    {
        SetupCollider();
        EnsureAudioWidget();
        corner = body?.transform.Find(CornerName);
        ApplyCorner(null);
        ApplyTing(null);
    }

    public virtual void SetupCollider()
    {
        if (body == null)
            return;
        collider = body.GetComponent<BoxCollider>() ?? body.AddComponent<BoxCollider>();
        collider.size = ColliderSize;
    }

    protected void EnsureAudioWidget()
    {
        if (root != null)
            audio = root.sceneObject.GetComponent<AudioWidget>() ?? root.sceneObject.AddComponent<AudioWidget>();
    }

    /// <summary>Puts the whole model (the root and every descendant) on the layer.</summary>
    public virtual void ChangeLayer(int layer)
    {
        if (root != null)
            GameLayers.SetLayerRecursively(root.sceneObject, layer);
    }

    /// <summary>
    /// Sets the face by texture offset: the face number is the two digits at characters 5 and 6 of the name. A name
    /// shorter than seven characters, or without two digits there, changes nothing, and so does face 0. Faces
    /// ending in 0 (10, 20, ...) give the column left of the sheet's first; which faces exist is the content's rule.
    /// </summary>
    public virtual void ChangeCardImage(string? name)
    {
        if (string.IsNullOrEmpty(name) || !useFaceSheet || !TryFaceNumber(name, out int n) || n == 0)
            return;
        Vector2 offset = FaceOffset(n);
        foreach ((Renderer renderer, Material?[] materials) in materialSnapshot.Entries)
        {
            if (renderer.name != FaceRenderer || materials.Length == 0 || materials[0] is not { } face)
                continue;
            face.SetTextureOffset("_MainTex", offset);
            face.SetTextureOffset("_NormalMap", offset);
        }
    }

    /// <summary>The face number of a face name: the digits at characters 5 and 6; false when they are not two digits.</summary>
    public static bool TryFaceNumber(string name, out int n)
    {
        n = 0;
        if (name.Length < 7 || !char.IsAsciiDigit(name[5]) || !char.IsAsciiDigit(name[6]))
            return false;
        n = (name[5] - '0') * 10 + (name[6] - '0');
        return true;
    }

    /// <summary>The face sheet offset of face n: rank n % 10 across, the row by n / 10 down (0 and 3 share the top row).</summary>
    public static Vector2 FaceOffset(int n)
    {
        int d = n / 10, r = n % 10;
        int k = d is 0 or 3 ? 0 : d == 1 ? -1 : d == 2 ? -2 : -(d - 1);
        return new Vector2((r - 1) * 0.1113f, k * 0.125f + 0.002f);
    }

    /// <summary>Sets or clears the corner mark.</summary>
    public virtual void ChangeCardCorner(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (cornerName.Length != 0)
            {
                UIRYLAltasMgr.UnLoadSprite(cornerName, onCornerSprite);
                cornerName = NoCorner;
            }
            ApplyCorner(null);
            return;
        }
        if (name != cornerName)
            UIRYLAltasMgr.UnLoadSprite(cornerName, onCornerSprite);
        cornerName = name;
        corner?.sceneObject.SetActive(!name.Contains("snone", StringComparison.Ordinal));
        UIRYLAltasMgr.LoadSprite(name, onCornerSprite);
    }

    private void OnCornerSprite(string? name, Sprite? sprite)
    {
        // An answer for a corner that is no longer wanted (or for a piece that is gone) is dropped.
        if (IsDispose || IsDestroyed || name != UIRYLAltasMgr.AnswerNameOf(cornerName))
            return;
        ApplyCorner(sprite);
    }

    private void ApplyCorner(Sprite? sprite)
    {
        Keep(ref cornerSprite, sprite);
        bool shown = !cornerName.Contains("snone", StringComparison.Ordinal);
        foreach ((Renderer renderer, Material?[] materials) in materialSnapshot.Entries)
        {
            if (renderer.name != CornerName)
                continue;
            corner?.sceneObject.SetActive(shown);
            if (materials.Length > 0 && materials[0] is { } material)
                material.SetTexture("_MainTex", sprite?.texture);
        }
    }

    /// <summary>Sets the ready-hand overlay of the face renderers; an empty name clears it.</summary>
    public virtual void ChangeTingCorner(string? name)
    {
        if (tingName.Length != 0)
            UIRYLAltasMgr.UnLoadSprite(tingName, onTingSprite);
        tingName = name ?? "";
        if (tingName.Length == 0)
        {
            ApplyTing(null);
            return;
        }
        UIRYLAltasMgr.LoadSprite(tingName, onTingSprite);
    }

    private void OnTingSprite(string? name, Sprite? sprite)
    {
        if (IsDispose || IsDestroyed || tingName.Length == 0 || name != UIRYLAltasMgr.AnswerNameOf(tingName))
            return;
        ApplyTing(sprite);
    }

    private void ApplyTing(Sprite? sprite)
    {
        Keep(ref tingSprite, sprite);
        foreach ((Renderer renderer, Material?[] materials) in materialSnapshot.Entries)
        {
            if (renderer.name != FaceRenderer || materials.Length == 0 || materials[0] is not { } face)
                continue;
            face.SetTexture("_TingTex", sprite?.texture);
            if (sprite?.texture is { } texture && texture.width > 0 && texture.height > 0)
            {
                // The overlay covers the face: the face's own uv spans the sheet's first cell, which maps onto the
                // sprite's rectangle in its atlas.
                Rect r = sprite.textureRect;
                var scale = new Vector2(r.width / texture.width / FaceCell.width, r.height / texture.height / FaceCell.height);
                face.SetTextureScale("_TingTex", scale);
                face.SetTextureOffset("_TingTex", new Vector2(r.x / texture.width - FaceCell.x * scale.x, r.y / texture.height - FaceCell.y * scale.y));
            }
        }
    }

    /// <summary>The cell of the face sheet the face renderer's own uv spans (the faces are chosen by offset from it).</summary>
    public static readonly Rect FaceCell = new(0f, 0.875f, 0.1113f, 0.125f);

    // Holds the sprite shown now and gives back the one it replaces (the shared default sprite is never counted).
    private static void Keep(ref Sprite? held, Sprite? next)
    {
        if (ReferenceEquals(held, next))
            return;
        if (held != null && !ReferenceEquals(held, UIRYLAltasMgr.GetDefault()))
            UIRYLAltasMgr.ReleaseSprite(held);
        held = next;
    }

    /// <summary>The light direction from the main camera: its forward turned 10 degrees about its right axis, negated.</summary>
    public virtual void initLightDir()
    {
        if (Camera.main is not { } camera)
            return;
        Transform t = camera.transform;
        Vector3 d = Quaternion.AngleAxis(10f, t.right) * t.forward;
        d = d.magnitude > 0.00001f ? d.normalized : Vector3.zero;
        setLightDir(-d);
    }

    /// <summary>Writes (x, y, z, 0) as "lightDir" into the first material of every snapshot renderer.</summary>
    public virtual void setLightDir(Vector3 direction)
    {
        var value = new Vector4(direction.x, direction.y, direction.z, 0f);
        foreach (Material?[] materials in materialSnapshot.Entries.Values)
        {
            if (materials.Length > 0)
                materials[0]?.SetVector("lightDir", value);
        }
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        cornerName = NoCorner;
        tingName = "";
        corner = null;
        collider = null;
        useFaceSheet = true;
        audio?.Reopen();
    }

    public override void PlayAudio(string name, float volume) => audio?.playAudio(name, volume);

    public override void StopAudio() => audio?.Stop();

    /// <summary>
    /// Releases the piece as the base does, and withdraws its sprite requests, gives back the sprites it took and
    /// stops its sounds' end timers; the corner object is shown again.
    /// </summary>
    public override void Dispose()
    {
        if (IsDispose)
            return;
        if (cornerName.Length != 0)
            UIRYLAltasMgr.UnLoadSprite(cornerName, onCornerSprite);
        if (tingName.Length != 0)
            UIRYLAltasMgr.UnLoadSprite(tingName, onTingSprite);
        tingName = "";
        Keep(ref cornerSprite, null);
        Keep(ref tingSprite, null);
        audio?.Dispose();
        Transform? shownCorner = corner;
        base.Dispose();
        cornerName = "";
        if (EngineObject.IsAlive(shownCorner))
            shownCorner.sceneObject.SetActive(true);
        corner = null;
    }
}

/// <summary>The mahjong tile: the piece kind made for every record type but the desk, dice and sound source.</summary>
public sealed class MahEntity : ChessEntity
{
    public override ChessData? Data => ChessEntitySpawnQueue.Registry.GetData(entityId);
}
