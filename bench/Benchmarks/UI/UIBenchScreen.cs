/*
 * Builds the scene that the UI frame and layout benchmarks measure, so that they all work on the
 * same tree. Build makes a canvas, a stretched root with a grid, and under it panels, rows and
 * widgets, then hands them back in a Screen whose lists follow creation order. Callers reset the
 * engine runtime before calling it, since the objects go into the engine's shared state. The
 * hand-written layout repeats the cell, padding and spacing numbers used here, so both must change
 * together.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A screen of N widgets in nested layout groups: a grid of N / 100 panels (five a row, going on below the screen
/// past 20 panels), each a column of 10 rows, each row nine images (from one sprite sheet) and a text.
/// </summary>
public static class UIBenchScreen
{
    /// <summary>
    /// 10 rows of 9 images and 1 text give 100; panels, rows and the root are not counted as
    /// widgets.
    /// </summary>
    public const int WidgetsPerPanel = RowsPerPanel * (ImagesPerRow + 1);
    public const int RowsPerPanel = 10;
    public const int ImagesPerRow = 9;

    public sealed class Screen
    {
        public required Canvas Canvas { get; init; }
        public required RectTransform Root { get; init; }
        public required List<RectTransform> Panels { get; init; }
        /// <summary>
        /// Row r of panel p is at index p * RowsPerPanel + r.
        /// </summary>
        public required List<RectTransform> Rows { get; init; }
        /// <summary>
        /// Nine images, then the text, row after row; the hand layout walks this list with a
        /// running index and relies on that order.
        /// </summary>
        public required List<RectTransform> Cells { get; init; }
        public int WidgetCount => Cells.Count;
    }

    public static Screen Build(int widgets)
    {
        if (widgets <= 0 || widgets % WidgetsPerPanel != 0)
            throw new ArgumentOutOfRangeException(nameof(widgets), "a whole number of panels of 100 widgets");
        int panelCount = widgets / WidgetsPerPanel;
        var sheet = new Texture2D(64, 64) { name = "Sheet" };
        var pixels = new byte[64 * 64 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The cast keeps the low eight bits, so the colours wrap: at i = 40, red is 280 - 256
            // = 24.
            pixels[i] = (byte)(i * 7);
            pixels[i + 1] = (byte)(i * 3);
            pixels[i + 2] = 200;
            pixels[i + 3] = 255;
        }
        sheet.SetRawData(pixels);
        var sprites = new Sprite[4];
        // Cuts the sheet into four 32-pixel quarters, i = 3 starting at (32, 32); sharing one
        // texture lets images be batched together.
        for (int i = 0; i < 4; i++)
            sprites[i] = Sprite.Create(sheet, new Rect(i % 2 * 32, i / 2 * 32, 32, 32), new Vector2(0.5f, 0.5f))!;
        Font font = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var root = Stretch(new SceneObject("Root", canvas.transform));
        var grid = root.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(250f, 175f);
        grid.spacing = new Vector2(6f, 4f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four lines of five panels end at 8 + 4 * 175 + 3 * 4 = 720, the reference height, so the
        // 21st panel starts below it.
        grid.constraintCount = 5;
        grid.padding = new RectOffset(8, 8, 8, 8);

        var panels = new List<RectTransform>();
        var rows = new List<RectTransform>();
        var cells = new List<RectTransform>();
        for (int p = 0; p < panelCount; p++)
        {
            var panel = new SceneObject("Panel" + p, root).AddComponent<RectTransform>();
            var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 1f;
            column.padding = new RectOffset(2, 2, 2, 2);
            panels.Add(panel);
            for (int r = 0; r < RowsPerPanel; r++)
            {
                var row = new SceneObject("Row" + r, panel).AddComponent<RectTransform>();
                var line = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
                line.spacing = 2f;
                // Without this the row would share its spare width among the widgets, and icons
                // would not stay at their preferred 14.
                line.childForceExpandWidth = false;
                rows.Add(row);
                for (int i = 0; i < ImagesPerRow; i++)
                {
                    var obj = new SceneObject("Icon" + i, row);
                    obj.AddComponent<RectTransform>();
                    var image = obj.AddComponent<Image>();
                    image.sprite = sprites[(p + r + i) % 4];
                    var element = obj.AddComponent<LayoutElement>();
                    element.preferredWidth = 14f;
                    element.preferredHeight = 14f;
                    cells.Add(image.rectTransform);
                }
                var textObj = new SceneObject("Label", row);
                textObj.AddComponent<RectTransform>();
                var text = textObj.AddComponent<Text>();
                text.font = font;
                text.fontSize = 12;
                // Numbered across the whole screen, so each label differs: panel 2, row 3 reads
                // "Row 23".
                text.text = "Row " + (p * RowsPerPanel + r);
                text.horizontalOverflow = HorizontalWrapMode.Overflow;
                cells.Add(text.rectTransform);
            }
        }
        // Runs layout and mesh building now, because callers read the meshes or time later
        // rebuilds without stepping a frame first.
        Canvas.ForceUpdateCanvases();
        return new Screen { Canvas = canvas, Root = root, Panels = panels, Rows = rows, Cells = cells };
    }

    private static RectTransform Stretch(SceneObject obj)
    {
        // With anchors on opposite corners, a zero sizeDelta makes the rect exactly as large as
        // its parent.
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return rt;
    }
}
