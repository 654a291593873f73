/*
 * Handles the demo's input and feeds its live numbers to the UI and the host status. Start hooks
 * the button and registers with HostStatus, and OnDestroy undoes both. Update counts frames and
 * presses, sends a press that misses the UI to Pick, and refreshes the ring, bar and info line
 * through Animate. The counters and the picked renderer are shared state: Update, Pick and the
 * button handler change them, Animate and ReportStatus read them.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Demo;

/// <summary>
/// Picks boxes under a click (a ray cast from the camera against the pick layer), counts button clicks, and
/// tells the host status what a watcher needs: frame count, pointer presses, button clicks, the picked box,
/// and where the button and the target box are on screen. Escape ends the run.
/// </summary>
public sealed class DemoController : Component, IStatusProvider
{
    private static readonly Color Highlight = new(0.35f, 0.32f, 0.12f);

    private MeshRenderer? _picked;
    /// <summary>
    /// Belongs to _picked and must change together with it, or the wrong glow is put back on the
    /// old box.
    /// </summary>
    private Color _pickedEmission;
    private int _clicks;
    private long _frames;
    private int _presses;

    public DemoUI? UI { get; set; }

    /// <summary>
    /// UI must be set before this runs: the click handler is attached only here, so with a later UI
    /// the click count would stay at zero.
    /// </summary>
    protected override void Start()
    {
        if (UI is not null) UI.Button.Clicked += OnButtonClicked;
        HostStatus.Of(World).Register(this);
    }

    protected override void OnDestroy()
    {
        if (UI is not null) UI.Button.Clicked -= OnButtonClicked;
        HostStatus.Of(World).Unregister(this);
    }

    private void OnButtonClicked()
    {
        _clicks++;
        Debug.Log("Demo button clicked");
    }

    protected override void Update()
    {
        _frames++;
        var input = World.Input;
        if (input.PointerWentDown)
        {
            _presses++;
            // A press on a UI element still counts as a press but does not reach the boxes behind
            // it.
            if (World.UI.RaycastTopmost(input.PointerPosition) is null) Pick(input.PointerPosition);
        }
        if (input.GetKeyDown(Key.Escape))
        {
            Debug.Log("Demo closed with Escape");
            World.Application.Quit();
        }
        Animate();
    }

    private void Pick(Vector2 screen)
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(screen);
        // The mask is a single bit, 1 << 8 = 256, so the ray ignores the ground's collider on
        // layer 9.
        if (!World.Physics.Raycast(ray, out var hit, 200f, 1 << DemoScene.PickLayer)) return;
        var renderer = hit.GameObject.GetComponent<MeshRenderer>();
        // Picking the same box again must stop here, otherwise the highlight would be saved as the
        // box's own emission.
        if (renderer is null || renderer == _picked) return;
        // The check covers both the first pick, when there is no old box, and a box destroyed
        // since.
        if (_picked.IsAlive()) _picked.Material.Emission = _pickedEmission;
        _picked = renderer;
        _pickedEmission = renderer.Material.Emission;
        renderer.Material.Emission = Highlight;
        var t = hit.Transform;
        var size = t.LocalScale;
        t.KillTweens(complete: true);
        t.LocalScale = size * 1.12f;
        t.TweenScale(size, 0.25f).SetEase(Ease.OutCubic);
        Debug.Log($"Picked {hit.GameObject.Name}");
    }

    private void Animate()
    {
        if (UI is null) return;
        var t = World.Time.TimeSinceStart;
        // Runs from 3 down to just above 0 and starts over. At t = 4 it is 2, so the ring is two
        // thirds full and the label shows 2; rounding up means the label goes 3, 2, 1 and never
        // shows 0.
        var left = 3f - t % 3f;
        UI.Ring.FillAmount = left / 3f;
        UI.RingLabel.Value = MathF.Ceiling(left).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        // Maps the sine's -1 to 1 onto a fill of 0 to 1, with one full swing in about 7 seconds.
        UI.Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.9f);
        UI.Info.Value = $"Clicks: {_clicks}   Picked: {(_picked.IsAlive() ? _picked.Name : "none")}";
    }

    public void ReportStatus(HostStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        status.Set("frames", _frames);
        status.Set("clicks", _clicks);
        status.Set("presses", _presses);
        if (_picked.IsAlive()) status.Set("picked", _picked.Name);
        status.Set("screen.width", World.Screen.Width);
        status.Set("screen.height", World.Screen.Height);
        if (UI is not null)
        {
            var button = UI.Button.GetComponent<RectTransform>()!.ScreenRect.Center;
            status.Set("button.x", button.X);
            status.Set("button.y", button.Y);
        }
        var camera = World.MainCamera;
        // Looked up by name on each report, so the box must keep the name DemoScene gives it;
        // without the box or a camera the target keys are not set.
        var target = World.Find(DemoScene.TargetName);
        if (camera is not null && target.IsAlive())
        {
            var p = camera.WorldToScreenPoint(target.Transform.Position);
            status.Set("target.x", p.X);
            status.Set("target.y", p.Y);
        }
    }
}
