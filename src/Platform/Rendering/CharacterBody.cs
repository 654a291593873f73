namespace Lanefall.Platform;

/// <summary>
/// A skinned character (a soldier) whose pose comes from the animator on its object or an ancestor.
/// The recipe that builds it decides how animator parameters map to a pose.
/// </summary>
public sealed class CharacterBody : Component
{
    private ParentComponentCache<Animator> _animator;

    public Material Material { get; set; } = new();

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>Height of the figure in local units (before the transform's scale).</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Width of a standing figure's box (shadow aside) as a share of its height.</summary>
    public const float Breadth = 0.82f;

    /// <summary>Depth of a standing figure's box (shadow aside) as a share of its height.</summary>
    public const float Depth = 0.35f;

    /// <summary>
    /// The corners of the box a standing figure fills, in the world: it stands on its object's origin, faces the
    /// object's forward axis and is <see cref="Height"/> tall.
    /// </summary>
    public IEnumerable<System.Numerics.Vector3> StandingCorners()
    {
        var t = Transform;
        for (var i = 0; i < 8; i++)
        {
            var (x, y, z) = ((i & 1) - 0.5f, (i >> 1) & 1, ((i >> 2) & 1) - 0.5f);
            yield return t.TransformPoint(new System.Numerics.Vector3(x * Breadth, y, z * Depth) * Height);
        }
    }

    /// <summary>Maps the animator's parameters to a pose; without one the body stands.</summary>
    public Func<Animator, CharacterPose>? PoseSelector { get; set; }

    /// <summary>The animator on this object or its nearest ancestor that has one, kept until the hierarchy changes.</summary>
    public Animator? Animator => _animator.Get(GameObject);

    public CharacterPose CurrentPose => PoseFrom(Animator);

    /// <summary>The pose <paramref name="animator"/> asks for (the body's own, from <see cref="Animator"/>).</summary>
    public CharacterPose PoseFrom(Animator? animator) =>
        animator is null || PoseSelector is null ? CharacterPose.Stand : PoseSelector(animator);

    private protected override void OnRunningChanged() => World.Renderers.Note(this);
}
