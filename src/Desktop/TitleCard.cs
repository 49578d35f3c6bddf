using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// The launcher scene's placeholder picture: the product title, large and centred, and the frame rate under it.
/// It stays on "_App" beside the launcher host until the launcher loading screen draws its own picture; while a
/// camera draws the world (a table the scripts opened) the world is the picture and the card is not drawn.
/// </summary>
public sealed class TitleCard : Behaviour, IDrawable
{
    /// <summary>The product title shown.</summary>
    public const string Title = "RylTeenPatti";

    static readonly Color TitleColour = new(1f, 0.84f, 0.35f, 1f);
    static readonly Color RateColour = new(0.85f, 0.92f, 0.88f, 1f);

    float _smoothedDelta;
    int _shownRate = -1;
    string _rateText = "";

    /// <inheritdoc/>
    public int DrawOrder => 0;

    private void Update()
    {
        float delta = Time.unscaledDeltaTime;
        if (delta <= 0f)
            return;
        _smoothedDelta = _smoothedDelta <= 0f ? delta : _smoothedDelta + (delta - _smoothedDelta) * 0.1f;
    }

    /// <inheritdoc/>
    public void Draw(IRenderBackend backend)
    {
        if (Camera.allCamerasCount > 0)
            return;
        float titleSize = MathF.Max(24f, backend.Height / 7.5f);
        var titleExtent = backend.MeasureText(Title, titleSize);
        float titleTop = backend.Height * 0.4f - titleExtent.y / 2f;
        backend.DrawText(Title, new Vector2((backend.Width - titleExtent.x) / 2f, titleTop), titleSize, TitleColour);

        int rate = _smoothedDelta > 0f ? (int)MathF.Round(1f / _smoothedDelta) : 0;
        if (rate != _shownRate)
        {
            _shownRate = rate;
            _rateText = rate.ToString(CultureInfo.InvariantCulture) + " FPS";
        }
        float rateSize = MathF.Max(12f, titleSize / 4f);
        var rateExtent = backend.MeasureText(_rateText, rateSize);
        backend.DrawText(_rateText, new Vector2((backend.Width - rateExtent.x) / 2f, titleTop + titleExtent.y + rateSize), rateSize, RateColour);
    }
}
