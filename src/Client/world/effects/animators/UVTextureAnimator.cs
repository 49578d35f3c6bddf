using System.Collections;
using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// Steps through the cells of a texture sheet (<see cref="Rows"/> × <see cref="Columns"/>, <see cref="Fps"/> a
/// second) by the texture offset of "_MainTex" (and "_BumpMap", "_HeightMap" when asked) of shared materials, or of
/// the object's own renderer material, while a camera sees the renderer. A sheet without cells (0 rows or columns,
/// or a count of cells below 1) is refused with a logged error and does not animate.
/// </summary>
public sealed class UVTextureAnimator : Behaviour
{
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int BumpMapId = Shader.PropertyToID("_BumpMap");
    private static readonly int HeightMapId = Shader.PropertyToID("_HeightMap");

    public Material?[] AnimatedMaterialsNotInstance = [];
    public int Rows = 4;
    public int Columns = 4;
    public float Fps = 20f;
    public int OffsetMat;
    public Vector2 SelfTiling;
    public bool IsLoop = true;
    public bool IsReverse;
    public bool IsRandomOffsetForInctance;
    public bool IsBump;
    public bool IsHeight;

    private bool initialised;
    private int frameIndex;
    private int frameCount;
    private int framesPlayed;
    private float frameDelay;
    private bool isVisible;
    private bool isRunning;
    // A sheet without cells: nothing is written and the frame routine does not run.
    private bool refused;
    private bool toldRefused;
    private Material? ownMaterial;
    private WaitForSeconds? _wait;

    /// <summary>The current frame number.</summary>
    public int FrameIndex => frameIndex;

    /// <summary>Steps made since the sheet was last set up.</summary>
    public int FramesPlayed => framesPlayed;

    /// <summary>Whether the frame routine runs.</summary>
    public bool IsRunning => isRunning;

    /// <summary>
    /// The texture offset of frame <paramref name="frame"/> on a sheet of <paramref name="columns"/> ×
    /// <paramref name="rows"/>: its place in the row from the left, and 1 less its row over the rows (integer division
    /// truncating toward zero, so negative frames give negative offsets).
    /// </summary>
    public static Vector2 FrameOffset(int frame, int columns, int rows)
    {
        int row = frame / columns;
        return new Vector2((float)frame / columns - row, 1f - (float)row / rows);
    }

    private void Awake()
    {
        InitSheet();
        initialised = true;
    }

    private void OnEnable()
    {
        if (initialised)
            InitSheet();
        isVisible = true;
        Run();
    }

    private void OnBecameVisible()
    {
        isVisible = true;
        Run();
    }

    private void OnBecameInvisible() => isVisible = false;

    private void OnDisable()
    {
        isVisible = false;
        isRunning = false;
        StopAllRoutines();
    }

    private void Run()
    {
        if (!isRunning && !refused)
            StartRoutine(AnimateSheet());
    }

    private void InitSheet()
    {
        long cells = (long)Rows * Columns;
        refused = cells < 1 || cells > int.MaxValue;
        if (refused)
        {
            if (!toldRefused)
                EngineLog.LogError($"UVTextureAnimator on \"{sceneObject.name}\": a sheet of {Rows} rows and {Columns} columns has no cells to play; it does not animate");
            toldRefused = true;
            return;
        }
        frameDelay = 1f / Fps;
        if (_wait?.seconds != frameDelay)
            _wait = new WaitForSeconds(frameDelay);
        frameCount = Rows * Columns;
        framesPlayed = 0;
        frameIndex = Columns - 1;
        OffsetMat = IsRandomOffsetForInctance ? EngineRandom.Range(0, frameCount) : OffsetMat % frameCount;
        Vector2 tiling = SelfTiling.sqrMagnitude < 1e-10f ? new Vector2(1f / Columns, 1f / Rows) : SelfTiling;
        if (AnimatedMaterialsNotInstance.Length > 0)
        {
            foreach (Material? m in AnimatedMaterialsNotInstance)
            {
                if (m != null)
                    WriteSheet(m, tiling, Vector2.zero);
            }
            return;
        }
        ownMaterial ??= GetComponent<Renderer>()?.material;
        if (ownMaterial != null)
            WriteSheet(ownMaterial, tiling, FrameOffset(frameIndex, Columns, Rows));
    }

    private void WriteSheet(Material m, Vector2 tiling, Vector2 offset)
    {
        m.SetTextureScale(MainTexId, tiling);
        if (IsBump)
            m.SetTextureScale(BumpMapId, tiling);
        if (IsHeight)
            m.SetTextureScale(HeightMapId, tiling);
        WriteOffset(m, offset);
    }

    private void WriteOffset(Material m, Vector2 offset)
    {
        m.SetTextureOffset(MainTexId, offset);
        if (IsBump)
            m.SetTextureOffset(BumpMapId, offset);
        if (IsHeight)
            m.SetTextureOffset(HeightMapId, offset);
    }

    /// <summary>One step: the next (or previous) frame, wrapped to 0 past the last (a reversed sheet runs on below 0).</summary>
    internal void NextFrame()
    {
        if (refused)
            return;
        framesPlayed++;
        frameIndex += IsReverse ? -1 : 1;
        if (frameIndex >= frameCount)
            frameIndex = 0;
        if (AnimatedMaterialsNotInstance.Length > 0)
        {
            for (int i = 0; i < AnimatedMaterialsNotInstance.Length; i++)
            {
                if (AnimatedMaterialsNotInstance[i] is { } m)
                    WriteOffset(m, FrameOffset((frameIndex + i * OffsetMat) % frameCount, Columns, Rows));
            }
            return;
        }
        ownMaterial ??= GetComponent<Renderer>()?.material;
        if (ownMaterial != null)
            WriteOffset(ownMaterial, FrameOffset(frameIndex + (IsRandomOffsetForInctance ? OffsetMat : 0), Columns, Rows));
    }

    private bool MoreToPlay => IsLoop || framesPlayed != frameCount;

    private IEnumerator AnimateSheet()
    {
        isRunning = true;
        while (isVisible && MoreToPlay)
        {
            NextFrame();
            if (!MoreToPlay)
                break;
            yield return _wait;
        }
        isRunning = false;
    }
}
