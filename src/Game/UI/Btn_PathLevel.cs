using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// One level on the title's path. An earlier level plays again for stars, leaving the saved level where it is;
/// the current level starts as the play button does; a level ahead is locked.
/// </summary>
public sealed class Btn_PathLevel : CButton
{
    public static readonly Color Earlier = new(0.18f, 0.32f, 0.66f), Current = new(0.2f, 0.55f, 1f), Locked = new(0.16f, 0.18f, 0.26f, 0.85f);
    public static readonly Color StarWon = new(1f, 0.84f, 0.25f), StarMissing = new(0.05f, 0.07f, 0.14f, 0.75f);

    public int Level;
    public Image? Back;
    public Text? Number;
    public Text?[] Stars = [];

    /// <summary>Shows <paramref name="level"/> with its best <paramref name="stars"/>, as seen from the saved level <paramref name="current"/>.</summary>
    public void Show(int level, int current, int stars)
    {
        Level = level;
        var locked = level > current;
        if (GetComponent<Button>() is { } button) button.Interactable = !locked;
        if (Back is not null)
        {
            Back.Color = locked ? Locked : level == current ? Current : Earlier;
            Back.OutlineColor = level == current ? StarWon : new Color(1f, 1f, 1f, locked ? 0.2f : 0.6f);
        }
        if (Number is not null)
        {
            Number.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Number.Color = locked ? new Color(0.55f, 0.58f, 0.68f) : Color.White;
        }
        // A level passed without a win (continued after a loss) shows its three empty stars.
        for (var i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] is not { } star) continue;
            star.GameObject.SetActive(!locked);
            star.Color = i < stars ? StarWon : StarMissing;
        }
    }

    public override void Btn_React()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm is null || Level > gm.Playerdata.Level) return;
        if (Level < gm.Playerdata.Level && !gm.BeginReplay(Level)) return;
        EventSystem.Instance.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        ButtonActions.CloseOwnPanel(this);
    }
}
