using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The first time a new player holds a piece, one line beside the lines under it says what they show.
/// It stays while the piece is held (and for a moment after a quick drop, to be read, unless the drop is refused
/// and its reason needs the place). Remembered in the settings.
/// </summary>
public sealed class TipLineHint : Component
{
    public const string LineKey = "board.hint.tip-line";

    /// <summary>Seconds the line stays up at the least, even when the piece is let go sooner.</summary>
    public const float MinShown = 2.5f;

    public Text? Label;

    private float _shown;
    private Vector2 _at;

    public bool Showing { get; private set; }

    /// <summary>How many times the hint has come up in this run.</summary>
    public int Appearances { get; private set; }

    protected override void LateUpdate()
    {
        var gm = GameManager.InstanceOrNull;
        var human = gm?.Master_Gamer;
        if (gm is null || human is null)
        {
            Hide();
            return;
        }
        var held = gm.GameState == EGameState.Game && human.Choice_Cube.IsAlive()
            && human.Choice_Cube!.GetComponent<M_Cube>() is { M_State: ECubeState.WaitLoose };
        if (!Showing)
        {
            if (!held || !gm.FreshSave || GameSettings.Of(World).TipLineHintSeen) return;
            Showing = true;
            Appearances++;
            _shown = 0f;
            GameSettings.Of(World).Change(s => s.TipLineHintSeen = true);
            Label?.GameObject.SetActive(true);
        }
        _shown += World.Time.DeltaTime;
        // A refused drop's reason comes up where the player is looking, often just where this line stands.
        var refused = human is HumanGamer { Refusal.Reason: not null };
        if ((!held && _shown >= MinShown) || refused || gm.GameState != EGameState.Game)
        {
            Hide();
            return;
        }
        if (held) _at = Beside(human.Choice_Cube!) ?? _at;
        if (Label is not null)
        {
            UiPlacement.SetScreenPosition(Label.RectTransform, _at);
            // Fades out over its last half second once the piece has been let go.
            var alpha = held ? 1f : Math.Clamp((MinShown - _shown) / 0.5f, 0f, 1f);
            Label.Alpha = alpha;
            if (Label.GetComponent<Image>() is { } plate) plate.Color = plate.Color with { A = 0.72f * alpha };
        }
    }

    // Beside the lines: level with their middle, on the side of the piece with more room, kept on the screen.
    private Vector2? Beside(SceneObject piece)
    {
        var camera = World.MainCamera;
        if (camera is null) return null;
        var p = piece.Transform.Position;
        var base_ = camera.WorldToScreenPoint(new Vector3(p.X, BoardLayout.GroundY, p.Z));
        var ahead = camera.WorldToScreenPoint(new Vector3(p.X, BoardLayout.GroundY, p.Z + 8f));
        var k = World.Screen.Height / 960f;
        var width = World.Screen.Width;
        var half = 150f * k;
        var side = base_.X < width / 2f ? 1f : -1f;
        var x = Math.Clamp(ahead.X + side * (half + 70f * k), half + 8f * k, MathF.Max(half, width - half - 8f * k));
        return new Vector2(x, ahead.Y);
    }

    private void Hide()
    {
        if (!Showing && Label?.GameObject.ActiveSelf != true) return;
        Showing = false;
        Label?.GameObject.SetActive(false);
    }
}
