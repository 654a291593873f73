using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Says why a drop was refused: the piece's footprint flashes red where it was let go, a "refused" cue sounds
/// and a one-line reason shows above the spot for about a second.
/// </summary>
public sealed class RefusedDrop : Component
{
    public const string FriendInTheWay = "board.refused.friend";
    public const string OffTheField = "board.refused.field";

    /// <summary>How long the reason shows; its last quarter fades out.</summary>
    public const float ShowTime = 1.2f;

    /// <summary>How long the footprint flashes, on and off every <see cref="FlashStep"/>.</summary>
    public const float FlashTime = 0.6f;

    public const float FlashStep = 0.1f;

    /// <summary>Height of the footprint's cells.</summary>
    public const float FootprintY = BoardTemplates.TileTop + 0.08f;

    /// <summary>Red tiles laid on the ground, one for each unit of the refused piece.</summary>
    public SceneObject?[] Tiles = [];

    public Text? Label;

    private float _time = float.PositiveInfinity;
    private int _shown;

    /// <summary>The reason on screen now, or none.</summary>
    public string? Reason => Label is not null && Label.GameObject.ActiveSelf ? Label.Value : null;

    /// <summary>The footprint's cells on the ground while it flashes.</summary>
    public int FootprintCells => _time < FlashTime ? _shown : 0;

    /// <summary>Shows <paramref name="reason"/> and flashes a footprint on the cells at <paramref name="cells"/>.</summary>
    public void Refuse(string reason, ReadOnlySpan<Vector3> cells)
    {
        _time = 0f;
        _shown = Math.Min(cells.Length, Tiles.Length);
        var centre = Vector3.Zero;
        for (var i = 0; i < Tiles.Length; i++)
        {
            var tile = Tiles[i];
            if (tile is null) continue;
            var shown = i < _shown;
            tile.SetActive(shown);
            if (!shown) continue;
            // Just above the tops of the tiles, so that a friendly piece in the way does not hide it.
            tile.Transform.Position = cells[i] with { Y = FootprintY };
            centre += cells[i];
        }
        World.Audio.Play(SoundCues.Refused);
        if (Label is null) return;
        Label.Value = Strings.Of(World)[reason];
        Label.Alpha = 1f;
        Label.GameObject.SetActive(true);
        PlaceLabel(_shown > 0 ? centre / _shown : Vector3.Zero);
    }

    // Just above the spot, kept whole on the screen.
    private void PlaceLabel(Vector3 at)
    {
        var camera = World.MainCamera;
        var rect = Label!.GetComponent<RectTransform>();
        if (camera is null || rect is null) return;
        var s = camera.WorldToScreenPoint(at with { Y = FootprintY });
        var halfWidth = rect.SizeDelta.X * 0.5f * (rect.Canvas?.ScaleFactor ?? 1f);
        var width = World.Screen.Width;
        var x = halfWidth * 2f >= width ? width * 0.5f : Math.Clamp(s.X, halfWidth, width - halfWidth);
        var y = Math.Clamp(s.Y + 90f, 40f, World.Screen.Height - 100f);
        UiPlacement.SetScreenPosition(rect, new Vector2(x, y));
    }

    protected override void LateUpdate()
    {
        if (float.IsPositiveInfinity(_time)) return;
        _time += World.Time.DeltaTime;
        var lit = _time < FlashTime && (int)(_time / FlashStep) % 2 == 0;
        for (var i = 0; i < _shown && i < Tiles.Length; i++) Tiles[i]?.SetActive(lit);
        if (Label is not null)
        {
            var fade = ShowTime * 0.75f;
            Label.Alpha = _time < fade ? 1f : MathF.Max(0f, 1f - (_time - fade) / (ShowTime - fade));
            if (_time >= ShowTime) Label.GameObject.SetActive(false);
        }
        if (_time >= ShowTime) _time = float.PositiveInfinity;
    }

    /// <summary>Clears what is showing: a new board starts without an old refusal.</summary>
    public void Clear()
    {
        _time = float.PositiveInfinity;
        foreach (var tile in Tiles) tile?.SetActive(false);
        Label?.GameObject.SetActive(false);
    }
}
