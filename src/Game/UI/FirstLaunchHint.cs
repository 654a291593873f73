using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The first board of a new player shows how to play: a finger that drags the middle waiting piece onto the
/// field, over and over, with one short line, until the player's first launch. After that it never shows again.
/// </summary>
public sealed class FirstLaunchHint : Component
{
    public const string LineKey = "board.hint";

    /// <summary>The hint's words in the player's language.</summary>
    public static string Line => Strings.Get(LineKey);

    /// <summary>One stroke of the finger: press, drag, let go, rest.</summary>
    public const float Period = 2.2f;

    public Image? Finger;
    public Image?[] Trail = [];
    public Text? Label;

    private float _time;

    /// <summary>Whether the hint is showing this frame.</summary>
    public bool Showing { get; private set; }

    protected override void LateUpdate()
    {
        var gm = GameManager.InstanceOrNull;
        var human = gm?.Master_Gamer;
        if (gm is null || human is null)
        {
            Show(false);
            return;
        }
        var settings = GameSettings.Of(World);
        if (!settings.HintSeen && human.LaunchedCount > 0) settings.Change(s => s.HintSeen = true);

        // It gives way while the blocking hint points at an enemy piece: one lesson at a time.
        var wanted = gm.FreshSave && !settings.HintSeen && gm.GameState == EGameState.Game && !human.Choice_Cube.IsAlive()
            && !BlockLaneHint.ShowingIn(World);
        var from = wanted ? WaitingPieceOnScreen(human) : null;
        var to = World.MainCamera?.WorldToScreenPoint(GameStatus.DropPoint);
        if (from is null || to is null)
        {
            Show(false);
            return;
        }
        Show(true);
        _time = (_time + World.Time.DeltaTime) % Period;
        Animate(from.Value, new Vector2(to.Value.X, to.Value.Y));
    }

    private void Animate(Vector2 from, Vector2 to)
    {
        // 0 - 0.3 s pressing on the piece, 0.3 - 1.4 s dragging, 1.4 - 1.8 s letting go, then resting.
        var drag = Math.Clamp((_time - 0.3f) / 1.1f, 0f, 1f);
        var eased = drag * drag * (3f - 2f * drag);
        var at = PortableMath.Lerp(from, to, eased);
        var alpha = _time < 1.4f ? MathF.Min(1f, _time / 0.15f) : MathF.Max(0f, 1f - (_time - 1.4f) / 0.4f);
        var press = _time < 0.3f ? 1.25f - 0.25f * (_time / 0.3f) : 1f;
        if (Finger is not null)
        {
            Place(Finger, at);
            Finger.Transform.LocalScale = new Vector3(press, press, 1f);
            Finger.Color = Finger.Color with { A = 0.9f * alpha };
        }
        // The trail marks the way the finger goes, up to where it is now.
        for (var i = 0; i < Trail.Length; i++)
        {
            var dot = Trail[i];
            if (dot is null) continue;
            var k = (i + 1f) / (Trail.Length + 1f);
            Place(dot, PortableMath.Lerp(from, to, k));
            dot.Color = dot.Color with { A = eased >= k ? 0.7f * alpha : 0f };
        }
    }

    private static void Place(Component widget, Vector2 screen)
    {
        var rect = widget.GetComponent<RectTransform>();
        if (rect is not null) UiPlacement.SetScreenPosition(rect, screen);
    }

    private void Show(bool show)
    {
        if (show == Showing && Finger?.GameObject.ActiveSelf == show) return;
        Showing = show;
        if (!show) _time = 0f;
        Finger?.GameObject.SetActive(show);
        foreach (var dot in Trail) dot?.GameObject.SetActive(show);
        Label?.GameObject.SetActive(show);
    }

    // The middle slot's piece if it waits there, else any waiting piece: the one the finger shows dragged.
    private Vector2? WaitingPieceOnScreen(CGamer human)
    {
        var camera = World.MainCamera;
        if (camera is null) return null;
        var slots = human.All_WaitCube;
        foreach (var index in (ReadOnlySpan<int>)[1, 0, 2])
        {
            if (index >= slots.Count || slots[index] is not { } slot || !slot.IsAlive()) continue;
            var piece = slot.GetComponent<M_Cube>();
            if (piece is null || piece.M_State != ECubeState.InTheWaitArea) continue;
            var p = camera.WorldToScreenPoint(slot.Transform.Position + new Vector3(0f, BoardLayout.UnitColliderCentreY, 2f));
            return new Vector2(p.X, p.Y);
        }
        return null;
    }
}
