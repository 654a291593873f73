/*
 * Gives the demo's objects their looping motion, as components that DemoScene.Build adds to them.
 * DemoSpinner and DemoPatrol move their object in Update, while DemoShooter, DemoFaller and
 * DemoEmitter start an endless coroutine in Start and pace it with WaitForSeconds. DemoFaller and
 * DemoEmitter need an Animator or a ParticleSystem on the same object, whereas DemoShooter makes
 * its own helper objects.
 */
using System.Collections;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Demo;

/// <summary>Turns its object slowly, so the light plays over its faces.</summary>
public sealed class DemoSpinner : Component
{
    /// <summary>
    /// The yaw comes from the total time, not from added steps, so its speed does not depend on the
    /// frame rate: 0.8 radians a second is one turn in about 7.9 seconds. Pitch and roll stay fixed
    /// as a tilt.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(World.Time.TimeSinceStart * 0.8f, 0.35f, 0.2f);
}

/// <summary>Walks back and forth along x, turning at each end.</summary>
public sealed class DemoPatrol : Component
{
    private float _direction = 1f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X += _direction * 1.2f * World.Time.DeltaTime;
        if (p.X is > 3.5f or < -3.5f) _direction = -_direction;
        Transform.Position = p;
        Transform.Rotation = MathUtil.LookRotation(new Vector3(_direction, 0f, 0f));
    }
}

/// <summary>Fires a tracer with a muzzle flash now and then.</summary>
public sealed class DemoShooter : Component
{
    private LineRenderer? _tracer;
    private ParticleSystem? _flash;

    protected override void Start()
    {
        Transform.Rotation = MathUtil.LookRotation(new Vector3(-1f, 0f, -0.35f));
        var tracerObj = new SceneObject(World, "Tracer");
        _tracer = tracerObj.AddComponent<LineRenderer>();
        _tracer.Width = 0.04f;
        _tracer.Color = new Color(1f, 0.95f, 0.5f);
        // Hidden until Fire has set both end points.
        _tracer.Enabled = false;
        var flashObj = new SceneObject(World, "Muzzle");
        _flash = flashObj.AddComponent<ParticleSystem>();
        _flash.PlayOnAwake = false;
        _flash.StartColor = new Color(1f, 0.55f, 0.15f);
        _flash.BurstCount = 10;
        _flash.StartSpeed = 2f;
        _flash.StartSize = 0.1f;
        _flash.StartLifetime = 0.3f;
        _flash.GravityModifier = 0f;
        // Comes last because Fire uses both fields without a null check.
        StartCoroutine("Fire", Fire());
    }

    private IEnumerator Fire()
    {
        while (true)
        {
            // Worked out again for each shot from the shooter's local space, so the muzzle follows
            // its position and rotation.
            var muzzle = Transform.TransformPoint(new Vector3(0.2f, 0.95f, 0.75f));
            _tracer!.SetPosition(0, muzzle);
            _tracer.SetPosition(1, muzzle + Transform.Forward * 4f);
            _tracer.Enabled = true;
            _flash!.Transform.Position = muzzle;
            _flash.Play();
            yield return new WaitForSeconds(0.08f);
            _tracer.Enabled = false;
            // With 0.08 s lit and 0.42 s dark, a shot comes about every half second.
            yield return new WaitForSeconds(0.42f);
        }
    }
}

/// <summary>Falls over, lies a moment, stands up again.</summary>
public sealed class DemoFaller : Component
{
    protected override void Start() => StartCoroutine("Cycle", Cycle());

    private IEnumerator Cycle()
    {
        var animator = GetComponent<Animator>()!;
        while (true)
        {
            // The pose selector set in DemoScene.Soldier casts this number back to a pose, as long
            // as the Dance flag is off.
            animator.SetInteger("State", (int)CharacterPose.Stand);
            yield return new WaitForSeconds(1.5f);
            animator.SetInteger("State", (int)CharacterPose.Fall);
            yield return new WaitForSeconds(1.5f);
        }
    }
}

/// <summary>Plays its particle system again every so often.</summary>
public sealed class DemoEmitter : Component
{
    protected override void Start() => StartCoroutine("Burst", Burst());

    private IEnumerator Burst()
    {
        var particles = GetComponent<ParticleSystem>()!;
        while (true)
        {
            // The scene gives the fountain's particles a lifetime of 1.1 s, just under this wait,
            // so bursts stay apart.
            yield return new WaitForSeconds(1.2f);
            particles.Play();
        }
    }
}
