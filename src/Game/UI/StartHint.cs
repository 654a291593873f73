using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The title's line that says how to start, in the words of the pointer in use: "Click" with a mouse, "Tap" once
/// a finger has touched the screen, until the mouse is pressed again.
/// </summary>
public sealed class StartHint : Component
{
    public const string ClickKey = "title.click";
    public const string TapKey = "title.tap";

    public static string ClickLine => Strings.Get(ClickKey);

    public static string TapLine => Strings.Get(TapKey);

    public Text? Label;
    private bool _touch;

    protected override void Start() => Show();

    protected override void Update()
    {
        var input = World.Input;
        if (input.TouchCount > 0) _touch = true;
        else if (input.PointerWentDown) _touch = false;
        Show();
    }

    private void Show()
    {
        if (Label is not null) Label.Value = _touch ? TapLine : ClickLine;
    }
}
