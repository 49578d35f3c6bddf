using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Script;

/// <summary>
/// The scripts' table facade: creates and removes table pieces from their records, moves, turns, colours and
/// animates them, sets tile faces and corner marks, drives the desk, and names the piece under a screen point. Every
/// operation looks the piece up by id in the spawn queue's registry and forwards; an unknown id does nothing or
/// gives the default. Ids that the record keeps in 32 bits must fit them: a larger one is an error (a script error)
/// rather than another piece's id.
/// </summary>
public sealed class OrvChessCSToLua
{
    private static TableEntityRegistry Registry => ChessEntitySpawnQueue.Registry;

    private static ChessBase? Entity(long id) => Live(Registry.GetEntity(id));

    private static T? Entity<T>(long id) where T : ChessBase => Live(Registry.GetEntity<T>(id));

    private static T? Live<T>(T? entity) where T : ChessBase => EngineObject.IsAlive(entity) ? entity : null;

    // The 32-bit ids of the tile and desk rows: widened for the lookup once they are known to fit.
    private static ChessEntity? Tile(long id) => Entity<ChessEntity>(ChessData.ToRecordId(id));

    private static MahDesk? Desk(long id) => Entity<MahDesk>(ChessData.ToRecordId(id));

    // Colour text as one packed colour, red in the lowest byte; empty text is -1 (all bits set, opaque white).
    private static int Colour(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return -1;
        Color32 c = SceneUtil.ParseColor32(text);
        return c.r | (c.g << 8) | (c.b << 16) | (c.a << 24);
    }

    // ---- entities

    /// <summary>Chooses the record's model, registers the record and queues the piece; always true.</summary>
    public static bool create(ChessData data, Action<long>? onCreated)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.ChangModel(data.skinId);
        Registry.AddData(data.id, data);
        ChessEntitySpawnQueue.EnqueueSpawn(data, onCreated);
        return true;
    }

    /// <summary>Forgets a pending creation, then disposes the piece and drops its record.</summary>
    public static void DestoryChess(long id)
    {
        ChessEntitySpawnQueue.CancelSpawn(id);
        Registry.RemoveEntity(id);
    }

    public static void SetMainPos(int seat) => ChessEntitySpawnQueue.SetMainPos(seat);

    public static bool HasEntity(long id) => Entity(id)?.Prefab != null;

    public static Vector3 GetEntityPos(long id) => Entity(id)?.Position ?? Vector3.zero;

    public static Vector3 GetEntityLocalPos(long id) => Entity(id)?.Transform is { } root ? root.localPosition : Vector3.zero;

    public static Vector3 GetEntityRotation(long id) => Entity(id)?.RotationAngles ?? Vector3.zero;

    public static Vector3 GetEntityForward(long id) => Entity(id)?.Forward ?? Vector3.forward;

    public static Transform? GetEntityBody(long id) => Entity(id)?.Prefab?.transform;

    public static void SetActive(long id, bool active) => Entity(id)?.SetActive(active);

    public static void Selected(long id, bool selected) => Entity(id)?.Selected(selected);

    public static void SetEntityRotate(long id, Vector3 angles) => Entity(id)?.SetBodyRotate(angles);

    /// <summary>Turns the piece to face the point about the vertical axis, unless it is within 0.1 of it on every axis.</summary>
    public static void LookAtPos(long id, Vector3 position)
    {
        if (Entity(id) is { } entity && !GameMath.Vector3Equal(entity.Position, position))
            entity.LookAt(position - entity.Position);
    }

    public static void Kick(long id, Vector3 position) => Entity(id)?.Kick(position);

    public static void KickLocal(long id, Vector3 position) => Entity(id)?.KickLocal(position);

    public static void PlayAnimator(long id, int action) => Entity(id)?.PlayAnimation(action);

    /// <summary>Looks the piece up; nothing else.</summary>
    public static void PlayEffect(long id, int effect, float value) => _ = Entity(id);

    /// <summary>Looks the piece up; nothing else.</summary>
    public static void PlayMotion(long id, string motion) => _ = Entity(id);

    public static void ChangeMaterial(long id, string shaderName, string color1, string color2)
    {
        int c1 = Colour(color1), c2 = Colour(color2);
        Entity(id)?.ChangeMaterial(shaderName, c1, c2);
    }

    public static void MahBgColor(long id, string color)
    {
        int c = Colour(color);
        Entity(id)?.BgColor(c);
    }

    public static void SelectedColor(long id, string color)
    {
        int c = Colour(color);
        Entity(id)?.SelectorColor(c);
    }

    public static void LaiColor(long id, string color)
    {
        int c = Colour(color);
        Entity(id)?.LaiColor(c);
    }

    // ---- tiles and cards

    public static void ChangeCardImage(long id, string name) => Tile(id)?.ChangeCardImage(name);

    public static void ChangeCardCorner(long id, string name) => Tile(id)?.ChangeCardCorner(name);

    public static void ChangeTingCorner(long id, string name) => Tile(id)?.ChangeTingCorner(name);

    public static void setLightDir(long id, Vector3 direction) => Tile(id)?.setLightDir(direction);

    public static void initLightDir(long id) => Tile(id)?.initLightDir();

    // ---- desk

    public static void SetActiveDownText(long id, bool active) => Desk(id)?.setActiveDownText(active);

    public static void setCutDown(long id, int seconds) => Desk(id)?.setCutDown(seconds);

    public static void ChangeDeskColor(long id, string color)
    {
        int c = Colour(color);
        Desk(id)?.ChangeDeskColor(c);
    }

    public static void UpStrip(long id) => Desk(id)?.UpStrip();

    public static void SetIndicatorDir(long id, int direction) => Desk(id)?.SetIndicatorDir(direction);

    public static void SetIndicatorTextDir(long id, float yaw) => Desk(id)?.SetIndicatorTextDir(yaw);

    public static void SetPlayDetail(long id, string name) => Desk(id)?.setPlayDetail(name);

    // ---- picking

    /// <summary>
    /// The name of the piece under the screen point: a ray from the main camera, at most the distance long, against
    /// the mask's layers (triggers too). The hit object's parent named with a registered entity's id gives that
    /// name; otherwise the hit object's own name (also when it has no parent). Null without a hit; without a main
    /// camera null and an error line.
    /// </summary>
    public static string? GetHits(float x, float y, int distance, int layerMask)
    {
        if (Camera.main is not { } camera)
        {
            OrvOtherCSToLua.LogError("主摄像机为空!");
            return null;
        }
        Ray ray = camera.ScreenPointToRay(new Vector3(x, y, 0f));
        if (!Physics.Raycast(ray, out RaycastHit hit, distance, layerMask, QueryTriggerInteraction.Collide) || hit.collider is not { } collider)
            return null;
        Transform hitTransform = collider.transform;
        Transform? parent = hitTransform.parent;
        if (parent == null)
            return hitTransform.name;
        long parentId = long.TryParse(parent.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long n) ? n : 0;
        return parentId > 0 && Registry.GetEntity(parentId) != null ? parent.name : hitTransform.name;
    }
}
