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
